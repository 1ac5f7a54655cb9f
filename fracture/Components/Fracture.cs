using Contrail.Platform.Input;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Fracture;

/// <summary>
/// Fractures a target object while the game runs, when a hard enough contact, a trigger contact or a key
/// fires it, or on request. Fragments may carry a copy so they can break again.
/// </summary>
public sealed class Fracture : Behaviour
{
    /// <summary>The object whose mesh is fractured.</summary>
    public SceneObject? targetObject;

    public TriggerOptions triggerOptions = new();
    public FractureOptions fractureOptions = new();
    public RefractureOptions refractureOptions = new();
    public CallbackOptions callbackOptions = new();

    /// <summary>0 on the first component, one more per generation of copies.</summary>
    public int currentRefractureCount;

    private SceneObject? fragmentRoot;
    private bool fracturing;
    private PreparedShapes? prepared;

    protected override void OnCreated() => OnValidate();

    /// <summary>Checks the settings as an editor would after a change.</summary>
    public void OnValidate() => FragmentTemplates.WarnIfParentScaledUnevenly(this);

    protected override void OnContact(Contact contact)
    {
        if (triggerOptions.triggerType != TriggerType.Collision || !Enabled || contact.ContactCount == 0) return;
        if (!triggerOptions.Qualifies(contact, Time.FixedDeltaTime)) return;
        ContactPoint first = contact.GetContact(0);
        callbackOptions.CallOnFracture(first.OtherCollider, targetObject, first.Point);
        ComputeFracture();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerOptions.triggerType != TriggerType.Trigger) return;
        if (triggerOptions.filterCollisionsByTag && !triggerOptions.IsTagAllowed(other.Object.Tag)) return;
        callbackOptions.CallOnFracture(other, targetObject, Transform.Position);
        ComputeFracture();
    }

    protected override void OnUpdate()
    {
        if (triggerOptions.triggerType != TriggerType.Keyboard || triggerOptions.triggerKey == Key.None) return;
        if (!InputState.Of(Engine).GetKeyDown(triggerOptions.triggerKey)) return;
        callbackOptions.CallOnFracture(null, targetObject, Transform.Position);
        ComputeFracture();
    }

    /// <summary>Fires the fracture at once, whatever the trigger type.</summary>
    public void CauseFracture()
    {
        callbackOptions.CallOnFracture(null, targetObject, Transform.Position);
        ComputeFracture();
    }

    /// <summary>Fractures the target into fragments under this object's fragment root, then hides this object and the target.</summary>
    public void ComputeFracture()
    {
        // An asynchronous fracture runs over several frames; further hits meanwhile change nothing.
        if (fracturing) return;
        if (targetObject == null || targetObject.GetComponent<MeshFilter>()?.SharedMesh is null) return;

        fragmentRoot ??= FragmentTemplates.CreateRoot(this, "Fragments");
        SceneObject? template = CreateFragmentTemplate();
        if (template is null) return;
        // Every fragment is a copy of the template: all of them are pieces of one solid, cut face to face.
        template.GetComponent<Rigidbody>()!.PieceGroup = Rigidbody.NewPieceGroup();

        if (fractureOptions.asynchronous)
        {
            fracturing = true;
            SceneObject target = targetObject;
            StartRoutine(Fragmenter.FractureAsync(target, fractureOptions, template, fragmentRoot.Transform, () =>
            {
                Engine.DestroyNow(template);
                Log.Info("Destroy");
                Finish(target);
            }, FractureSeed.For(target)));
            return;
        }

        if (TakePrepared(targetObject) is { } shapes)
        {
            int counter = 0;
            foreach (FragmentShape shape in shapes) Fragmenter.Place(shape, targetObject, template, fragmentRoot.Transform, ref counter);
        }
        else Fragmenter.Fracture(targetObject, fractureOptions, template, fragmentRoot.Transform, false, "", FractureSeed.For(targetObject));
        Engine.DestroyNow(template);
        Finish(targetObject);
    }

    /// <summary>
    /// Works out the fragments' meshes and collider shapes now, during a load say, so that the break itself only
    /// creates the fragment objects: the same fragments the break would cut, as long as the target's mesh and the cutting options are
    /// the same then (otherwise the break cuts afresh). Kept for one break.
    /// </summary>
    public void Prepare()
    {
        prepared = null;
        if (targetObject == null || targetObject.GetComponent<MeshFilter>()?.SharedMesh is not Mesh mesh) return;
        if (Fragmenter.Shapes(targetObject, fractureOptions, FractureSeed.For(targetObject)) is not { } shapes) return;
        // The fragments' collider shapes too, at the scale the fragments will have (their root sits under this
        // object's parent at scale one, and each fragment takes the target's own scale).
        System.Numerics.Vector3 scale = (Transform.Parent?.LossyScale ?? System.Numerics.Vector3.One) * targetObject.Transform.LocalScale;
        foreach (FragmentShape shape in shapes)
            foreach (Mesh island in shape.Meshes) MeshCollider.PrepareShape(island, scale);
        prepared = new PreparedShapes(targetObject, mesh, mesh.Version, CutSettings.Of(fractureOptions), FractureSeed.Of(targetObject), shapes);
    }

    /// <summary>Whether <see cref="Prepare"/> has fragments waiting for the next break.</summary>
    public bool IsPrepared => prepared is not null;

    /// <summary>Adds to <paramref name="meshes"/> the meshes of the fragments <see cref="Prepare"/> has waiting, in the order the break places them.</summary>
    public void GetPreparedMeshes(List<Mesh> meshes)
    {
        if (prepared is null) return;
        foreach (FragmentShape shape in prepared.Shapes) meshes.AddRange(shape.Meshes);
    }

    private List<FragmentShape>? TakePrepared(SceneObject target)
    {
        PreparedShapes? p = prepared;
        prepared = null;
        if (p is null || !ReferenceEquals(p.Target, target)) return null;
        Mesh? mesh = target.GetComponent<MeshFilter>()?.SharedMesh;
        bool same = ReferenceEquals(mesh, p.Mesh) && mesh.Version == p.MeshVersion
            && CutSettings.Of(fractureOptions) == p.Settings && FractureSeed.Of(target) == p.Seed;
        return same ? p.Shapes : null;
    }

    /// <summary>The options that decide how the mesh is cut.</summary>
    private readonly record struct CutSettings(int Count, bool X, bool Y, bool Z, bool Islands, System.Numerics.Vector2 TextureScale, System.Numerics.Vector2 TextureOffset)
    {
        public static CutSettings Of(FractureOptions o) =>
            new(o.fragmentCount, o.xAxis, o.yAxis, o.zAxis, o.detectFloatingFragments, o.textureScale, o.textureOffset);
    }

    private sealed record PreparedShapes(SceneObject Target, Mesh Mesh, int MeshVersion, CutSettings Settings, int Seed, List<FragmentShape> Shapes);

    private void Finish(SceneObject target)
    {
        fracturing = false;
        Object.SetActive(false);
        target.SetActive(false);
        if (currentRefractureCount == 0 || refractureOptions.invokeCallbacks) callbackOptions.onCompleted?.Invoke();
    }

    /// <summary>The free fragment template, with a copy of this component while more generations may break.</summary>
    public SceneObject? CreateFragmentTemplate()
    {
        SceneObject? template = FragmentTemplates.Build(this, "Fragment", fractureOptions.insideMaterial, frozen: false);
        if (template is null) return null;
        if (refractureOptions.enableRefracturing && currentRefractureCount < refractureOptions.maxRefractureCount)
            CopyFractureComponent(template);
        return template;
    }

    /// <summary>Adds to obj a fracture of itself with the same shared options, one generation on, into the same root.</summary>
    public void CopyFractureComponent(SceneObject obj)
    {
        SceneObject? root = fragmentRoot;
        obj.AddComponent<Fracture>(f =>
        {
            f.triggerOptions = triggerOptions;
            f.fractureOptions = fractureOptions;
            f.refractureOptions = refractureOptions;
            f.callbackOptions = callbackOptions;
            f.currentRefractureCount = currentRefractureCount + 1;
            f.fragmentRoot = root;
            f.targetObject = obj;
        });
    }

    /// <summary>Logs every vertex of the target's mesh: position, normal with its length, texture coordinate.</summary>
    public void PrintMeshInfo()
    {
        Mesh? mesh = targetObject?.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null) return;
        System.Numerics.Vector3[] positions = mesh.GetPositions();
        System.Numerics.Vector3[] normals = mesh.GetNormals();
        System.Numerics.Vector2[] uvs = mesh.GetUVs();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < positions.Length; i++)
        {
            System.Numerics.Vector3 p = positions[i];
            System.Numerics.Vector3 n = i < normals.Length ? normals[i] : default;
            System.Numerics.Vector2 uv = i < uvs.Length ? uvs[i] : default;
            Log.Info(string.Format(culture, "Vertex {0}", i));
            Log.Info(string.Format(culture, "POS | X: {0} Y: {1} Z: {2}", p.X, p.Y, p.Z));
            Log.Info(string.Format(culture, "NRM | X: {0} Y: {1} Z: {2} LEN: {3}", n.X, n.Y, n.Z, n.Length()));
            Log.Info(string.Format(culture, "UV  | U: {0} V: {1}", uv.X, uv.Y));
            Log.Info("");
        }
    }
}
