using System.Numerics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>Cuts its own object in two along a world plane while the game runs; pieces may carry a copy so they can be cut again.</summary>
public sealed class Slice : Behaviour
{
    public SliceOptions sliceOptions = new();
    public CallbackOptions callbackOptions = new();

    private int currentSliceCount;
    private SceneObject? fragmentRoot;

    /// <summary>0 on the first component, one more per generation of copies.</summary>
    public int CurrentSliceCount => currentSliceCount;

    /// <summary>Slices the object by the plane through sliceOriginWorld with normal sliceNormalWorld, then hides it.</summary>
    public void ComputeSlice(Vector3 sliceNormalWorld, Vector3 sliceOriginWorld)
    {
        if (Object.GetComponent<MeshFilter>()?.SharedMesh is null) return;
        fragmentRoot ??= FragmentTemplates.CreateRoot(this, "Slices");
        SceneObject? template = CreateSliceTemplate();
        if (template is null) return;

        // A direction, not a vector: the normal keeps its length whatever the object's scale.
        Vector3 localNormal = Transform.InverseTransformDirection(sliceNormalWorld);
        Vector3 localOrigin = Transform.InverseTransformPoint(sliceOriginWorld);
        Fragmenter.Slice(Object, localNormal, localOrigin, sliceOptions, template, fragmentRoot.Transform);

        Engine.DestroyNow(template);
        Object.SetActive(false);
        callbackOptions.onCompleted?.Invoke();
    }

    /// <summary>The free piece template, with a copy of this component while more generations may be sliced.</summary>
    public SceneObject? CreateSliceTemplate()
    {
        SceneObject? template = FragmentTemplates.Build(this, "Slice", sliceOptions.insideMaterial, frozen: false);
        if (template is null) return null;
        if (sliceOptions.enableReslicing && currentSliceCount < sliceOptions.maxResliceCount) CopySliceComponent(template);
        return template;
    }

    /// <summary>Adds to obj a slice component with the same shared options, one generation on, into the same root.</summary>
    public void CopySliceComponent(SceneObject obj)
    {
        SceneObject? root = fragmentRoot;
        obj.AddComponent<Slice>(s =>
        {
            s.sliceOptions = sliceOptions;
            s.callbackOptions = callbackOptions;
            s.currentSliceCount = currentSliceCount + 1;
            s.fragmentRoot = root;
        });
    }
}
