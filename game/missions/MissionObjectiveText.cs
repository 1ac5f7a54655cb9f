using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Game.Missions;

/// <summary>Writes the objective of the mission stored under "MissionSelected" into the text on its own object, every frame.</summary>
public sealed class MissionObjectiveText : Behaviour
{
    private Text? text;

    protected override void OnCreated() => text = GetComponent<Text>();

    protected override void OnUpdate()
    {
        // A number outside the catalogue leaves the text as it was.
        string? objective = MissionCatalogue.TextOf(Engine.Store.GetInt("MissionSelected", 0));
        if (objective is null || text == null) return;
        if (!ReferenceEquals(text!.Content, objective)) text.Content = objective;
    }
}
