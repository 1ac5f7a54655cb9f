using System.Numerics;
using Contrail.Platform.Device;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;
using Contrail.Platform.UI;

namespace Contrail.Platform.Tests.UI;

/// <summary>Runs alone: the heap is the whole process', so other tests must not allocate meanwhile.</summary>
[CollectionDefinition(nameof(HeapMeasurement), DisableParallelization = true)]
public sealed class HeapMeasurement;

/// <summary>Nothing the event system keeps outlives the scene it belongs to.</summary>
[Collection(nameof(HeapMeasurement))]
public class SceneUnloadSoakTests
{
    private sealed class Ballast : Component
    {
        // Makes a leaked scene easy to see on the heap.
        public readonly byte[] Bytes = new byte[64 * 1024];
    }

    private static void BuildMenu(Engine engine)
    {
        Canvas canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        RectTransform panel = Widget(engine, "Panel", canvas.Transform, 0, 0, 900, 600);
        panel.Object.AddComponent<FocusGroup>();
        panel.Object.AddComponent<Ballast>();
        for (int i = 0; i < 3; i++) Widget(engine, "Button" + i, panel.Transform, -300 + 300 * i, 0, 200, 100).Object.AddComponent<Button>();
        Widget(engine, "Stick", canvas.Transform, 700, -300, 200, 200).Object.AddComponent<Slider>();
    }

    private static RectTransform Widget(Engine engine, string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(engine, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SetSize(w, h);
        obj.AddComponent<Image>();
        return rt;
    }

    [Fact]
    public void Many_loads_with_keys_and_the_mouse_holding_widgets_keep_the_heap_flat()
    {
        using var engine = new Engine();
        Screen.Of(engine).Resize(1280, 720);
        EventSystem events = EventSystem.Of(engine);
        InputState input = InputState.Of(engine);
        engine.Scenes.Register(0, "Menu", BuildMenu);

        // Each load: a key holds a widget, the focus presses a button, the mouse holds another; then the scene goes.
        void LoadAndHold()
        {
            engine.Scenes.Load(0);
            input.BeginFrame();
            input.SetKey(Key.Enter, true);
            input.SetPointer(new Vector2(640, 360));
            input.SetPointerButton(PointerButton.Left, true);
            engine.Frame(1f / 60f);
            events.SimulatePress(engine.Find("Stick")!.GetComponent<RectTransform>()!);
            input.BeginFrame();
            input.SetKey(Key.Enter, false);
            input.SetPointerButton(PointerButton.Left, false);
            input.SetKey(Key.Enter, true);
            engine.Frame(1f / 60f);
        }

        for (int i = 0; i < 20; i++) LoadAndHold();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 300; i++) LoadAndHold();
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.True(events.HeldSimulatedPresses <= 2, $"{events.HeldSimulatedPresses} simulated presses held");
        // One leaked scene is 64 KiB of ballast; 300 of them would be 19 MiB.
        Assert.True(after - before < 256 * 1024, $"the heap grew by {(after - before) / 1024} KiB over 300 loads");
    }
}
