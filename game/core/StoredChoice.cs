using Contrail.Platform.Runtime;

namespace Contrail.Game.Core;

/// <summary>The stored level and plane for a scene with no gameplay manager, read once per scene load rather than on every call.</summary>
internal sealed class StoredChoice
{
    private GameChoice? choice;

    private StoredChoice(Engine engine) => engine.Scenes.Loaded += _ => choice = null;

    public static StoredChoice Of(Engine engine) => engine.GetService(static e => new StoredChoice(e));

    public GameChoice Choice => choice ??= GameChoice.FromStore();
}
