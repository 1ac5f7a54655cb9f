using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>
/// Breaks its object, while the scene is authored, into frozen fragments kept with the scene; each carries an
/// <see cref="UnfreezeFragment"/> that releases it on impact.
/// </summary>
public sealed class Prefracture : Behaviour, IAuthoringStep
{
    public TriggerOptions triggerOptions = new();
    public FractureOptions fractureOptions = new();
    public CallbackOptions callbackOptions = new();
    public PrefractureOptions prefractureOptions = new();
    /// <summary>Where the fragments of earlier fractures are kept for reuse; null to cut afresh every time.</summary>
    public PrefractureCache? cache = PrefractureCache.Shared;

    private SceneObject? fragmentRoot;

    /// <summary>Scenes pre-fracture while they are built.</summary>
    public void RunWhileAuthoring()
    {
        OnValidate();
        ComputeFracture();
    }

    /// <summary>Checks the settings as an editor would after a change.</summary>
    public void OnValidate() => FragmentTemplates.WarnIfParentScaledUnevenly(this);

    /// <summary>Fractures the object into frozen fragments; only while authoring, never while the game runs.</summary>
    public void ComputeFracture()
    {
        if (!Engine.Authoring.InEditor || Engine.Authoring.IsPlaying) return;
        if (Object.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) return;

        fragmentRoot ??= FragmentTemplates.CreateRoot(this, "Fragments");
        SceneObject? template = CreateFragmentTemplate();
        if (template is null) return;

        int seed = FractureSeed.Of(Object);
        if (cache is null || !cache.TryGet(mesh, fractureOptions, seed, out List<FragmentShape>? shapes))
        {
            shapes = Fragmenter.Shapes(Object, fractureOptions, new GameRandom(seed));
            if (shapes is not null) cache?.Add(mesh, fractureOptions, seed, shapes);
        }
        int counter = 0;
        if (shapes is not null)
            foreach (FragmentShape shape in shapes) Fragmenter.Place(shape, Object, template, fragmentRoot.Transform, ref counter);
        Engine.DestroyNow(template);
        Object.SetActive(false);
        callbackOptions.onCompleted?.Invoke();
    }

    /// <summary>The frozen fragment template with its <see cref="UnfreezeFragment"/>; null when the object lacks a renderer, collider or body.</summary>
    public SceneObject? CreateFragmentTemplate()
    {
        SceneObject? template = FragmentTemplates.Build(this, "Fragment", fractureOptions.insideMaterial, frozen: true);
        if (template is null) return null;
        template.AddComponent<UnfreezeFragment>(u =>
        {
            u.unfreezeAll = prefractureOptions.unfreezeAll;
            u.triggerOptions = triggerOptions;
            u.onFractureCompleted = callbackOptions.onCompleted;
        });
        return template;
    }
}
