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
        if (Object.GetComponent<MeshFilter>()?.SharedMesh is null) return;

        fragmentRoot ??= FragmentTemplates.CreateRoot(this, "Fragments");
        SceneObject? template = CreateFragmentTemplate();
        if (template is null) return;

        Fragmenter.Fracture(Object, fractureOptions, template, fragmentRoot.Transform,
            prefractureOptions.saveFragmentsToDisk, prefractureOptions.saveLocation, FractureSeed.For(Object));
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
