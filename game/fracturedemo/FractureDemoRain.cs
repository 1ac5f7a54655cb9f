using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Platform.Physics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using FractureComponent = Contrail.Fracture.Fracture;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// A block high above the room that breaks into many free pieces as the scene starts, so they rain down on the
/// props: the load the demo is measured under (hundreds of moving fragments at once).
/// </summary>
internal sealed class FractureDemoRain : Behaviour
{
    public const int Pieces = 500;
    public static readonly Vector3 BlockCentre = new(0f, 5.5f, 4f);
    public static readonly Vector3 BlockSize = new(5f, 2.5f, 5f);

    protected override void OnStarted() => Object.GetComponent<FractureComponent>()?.CauseFracture();

    /// <summary>The block, with its fracture and the component that fires it.</summary>
    public static SceneObject Build(Engine engine, FractureDemoLook look)
    {
        SceneObject block = SceneParts.Model(engine, "Rain Block", null, DemoMeshes.Box(BlockSize, "Rain Block"), new[] { look.Pillar }, BlockCentre);
        block.AddComponent<BoxCollider>(b => b.Size = BlockSize);
        // Held in place until it breaks; its pieces are free.
        block.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        block.AddComponent<FractureComponent>(f =>
        {
            f.targetObject = block;
            f.triggerOptions.triggerType = Contrail.Fracture.TriggerType.Keyboard;
            f.fractureOptions.fragmentCount = Pieces;
            f.fractureOptions.insideMaterial = look.PillarInside;
            f.callbackOptions.onFracture = (_, _, point) => FractureDemoSounds.PlayAt(engine, FractureDemoSounds.Shatter, point);
        });
        block.AddComponent<FractureDemoRain>();
        // The break is scripted for the first frame: its cutting is done here, during the load.
        block.GetComponent<FractureComponent>()!.Prepare();
        return block;
    }
}
