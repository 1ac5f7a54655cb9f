/*
 * Runs the fracture demo in frames of a sixtieth of a second and checks what gamepad input does to
 * the scene and which sounds are played. The gamepad tests get a settled scene from Room, then set
 * sticks and buttons on InputState and run frames for them to act. The scripted scene is run
 * without input, with a recorder as its audio output. The remaining tests need no engine: they
 * check the clips' samples and the dead-zone arithmetic directly.
 */
using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Game.Content;
using Contrail.Game.FractureDemo;
using Contrail.Game.Scenes;
using Contrail.Platform.Input;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The fracture demo played on a gamepad (the same actions its keys and mouse give), and what it sounds like.</summary>
public class FractureDemoGamepadTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Scenes are registered before one is loaded by name. The 40 frames last about 0.67 s, which
    /// outlasts the half second in which the camera ignores input. The caller owns the returned
    /// engine and must dispose it.
    /// </summary>
    private static (Engine engine, InputState input, SceneObject player) Room()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        GameScenes.Register(engine);
        engine.Scenes.Load(FractureDemoScene.Name);
        InputState input = InputState.Of(engine);
        input.SetGamepadConnected(true);
        // The camera controller ignores the first half second; let the room settle first.
        engine.Run(40, Step);
        return (engine, input, engine.Find(FractureDemoPlayer.PlayerName)!);
    }

    /// <summary>
    /// One frame sees the button down and the next sees it up, so a second Press of the same button
    /// counts as a new press; toggling the help twice relies on that.
    /// </summary>
    private static void Press(Engine engine, InputState input, GamepadButton button)
    {
        input.SetGamepadButton(button, true);
        engine.Frame(Step);
        input.SetGamepadButton(button, false);
        engine.Frame(Step);
    }

    [Fact]
    public void SticksWalkAndLookAndShouldersTurnThePlane()
    {
        var (engine, input, player) = Room();
        // A deconstructed tuple cannot be declared with using, so this extra variable disposes the
        // engine when the test ends.
        using var _ = engine;
        Transform eye = player.Transform.Find(FractureDemoPlayer.CameraName)!;
        Transform plane = eye.Find(FractureDemoPlayer.PlaneName)!;
        Vector3 start = player.Transform.Position;
        float yaw = player.Transform.EulerAngles.Y;
        Quaternion planeStart = plane.LocalRotation;

        input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        engine.Run(30, Step);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        Vector3 walked = player.Transform.Position - start;
        // The dot product keeps only the distance along the player's facing, so sideways drift
        // adds nothing. It is taken before the right stick turns the player, while the facing is
        // still the one walked along.
        Assert.True(Vector3.Dot(walked, player.Transform.Forward) > 0.5f, $"the stick walked {walked}");

        input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        input.SetGamepadAxis(GamepadAxis.RightY, 1f);
        engine.Run(15, Step);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        input.SetGamepadAxis(GamepadAxis.RightY, 0f);
        // Yaw wraps at 360, so a plain subtraction could mislead: turning from 350 to 5 degrees is
        // +15, not -345.
        Assert.True(Platform.Mathematics.Maths.DeltaAngle(yaw, player.Transform.EulerAngles.Y) > 10f, "the right stick did not turn to the right");
        // Angles above 180 are brought below zero so that looking up reads as negative: 350
        // becomes -10.
        float pitch = eye.LocalEulerAngles.X > 180f ? eye.LocalEulerAngles.X - 360f : eye.LocalEulerAngles.X;
        Assert.True(pitch < 0f, $"stick up should look up; pitch {pitch}");

        input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        engine.Run(15, Step);
        input.SetGamepadButton(GamepadButton.LeftShoulder, false);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.999 asks for a turn of roughly 5 degrees or more.
        Assert.True(Quaternion.Dot(planeStart, plane.LocalRotation) < 0.999f, "the shoulder button did not turn the plane");
    }

    [Fact]
    public void ButtonsThrowSliceAndToggleTheHelp()
    {
        var (engine, input, player) = Room();
        using var _ = engine;
        SceneObject help = engine.Find(FractureDemoHelp.PanelName)!;
        Assert.True(help.ActiveSelf);
        Press(engine, input, GamepadButton.North);
        Assert.False(help.ActiveSelf);
        Press(engine, input, GamepadButton.North);
        Assert.True(help.ActiveSelf);

        Assert.DoesNotContain(engine.FindAllWithTag(Projectile.ProjectileTag), b => b.ActiveInHierarchy);
        Press(engine, input, GamepadButton.West);
        Assert.Contains(engine.FindAllWithTag(Projectile.ProjectileTag), b => b.ActiveInHierarchy);

        // Walk up to the first crate, with the plane held through it, and cut.
        int slicesBefore = engine.Objects.Count(o => o.Name.EndsWith("Slices", StringComparison.Ordinal));
        // Only the position is set, so the player keeps its facing; the offset puts it 2.2 units
        // from the crate on the negative Z side.
        player.Transform.Position = FractureDemoProps.CratePlaces[0] + new Vector3(0f, 0.3f, -2.2f);
        engine.Run(3, Step);
        Press(engine, input, GamepadButton.South);
        // Slices are recognised by the ending of their object names, and the count is compared
        // with the earlier one so that any already present do not matter.
        int slicesAfter = engine.Objects.Count(o => o.Name.EndsWith("Slices", StringComparison.Ordinal));
        Assert.True(slicesAfter > slicesBefore, "A did not slice the crate in front of the plane");
    }

    [Fact]
    public void ThrowingSlicingShatteringAndAFallingWallEachMakeTheirSound()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var recorder = new Platform.Audio.RecordingAudioOutput();
        // The recorder is connected before the scene loads, so a sound made while building it
        // would be caught; the silence check below depends on this order.
        Platform.Audio.AudioMixer.Of(engine).Output = recorder;
        GameScenes.Register(engine);
        engine.Scenes.Load(FractureDemoScene.ScriptedName);
        engine.Run(5, Step);
        // Building the scene broke the wall in advance: that made no sound.
        Assert.False(recorder.WasPlayed(FractureDemoSounds.Crumble.Name));

        // Four seconds of frames with no input: the scripted scene has to throw, slice, shatter
        // and drop the wall by itself within that time.
        engine.Run(240, Step);
        foreach (var clip in new[] { FractureDemoSounds.Whoosh, FractureDemoSounds.Thud, FractureDemoSounds.Swish, FractureDemoSounds.Shatter, FractureDemoSounds.Crumble })
            Assert.True(recorder.WasPlayed(clip.Name), $"the scripted demo never played {clip.Name}");
    }

    [Fact]
    public void TheSynthesisedSoundsAreAudibleAndInRange()
    {
        foreach (var clip in new[] { FractureDemoSounds.Shatter, FractureDemoSounds.Crumble, FractureDemoSounds.Swish, FractureDemoSounds.Whoosh, FractureDemoSounds.Thud })
        {
            Assert.True(clip.Length is > 0.1f and < 1.5f, $"{clip.Name} lasts {clip.Length} s");
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak > 0.2f, $"{clip.Name} peaks at only {peak}");
            // The last sample must be zero to three decimals, as a clip cut off at a higher level
            // ends in an audible click.
            Assert.Equal(0f, clip.Samples[^1], 3);
        }
    }

    /// <summary>
    /// The cases fit a dead zone of 0.15 with the rest stretched to 0..1: 0.575 gives (0.575 -
    /// 0.15) / 0.85 = 0.5, and 0.1 gives 0. The input (3, 4) has length 5 and is capped at 1. Only
    /// the length is checked, not the direction.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.575f, 0f, 0.5f)]
    [InlineData(3f, 4f, 1f)]
    public void TheDeadZoneIsCutOutAndTheRestRescaled(float x, float y, float expectedLength)
    {
        Vector2 v = FractureDemoGamepad.DeadZoned(new Vector2(x, y));
        Assert.Equal(expectedLength, v.Length(), 3);
    }
}
