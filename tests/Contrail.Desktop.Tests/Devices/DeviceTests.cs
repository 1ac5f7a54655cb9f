/*
 * Checks the lookup tables and conversions that stand between the engine's input and audio types
 * and the window library's keys or a wav file's bytes. Each test calls the tables and converters
 * directly and compares plain values, so no window is opened and no sound is played.
 */
using System.Buffers.Binary;
using Contrail.Desktop.Audio;
using Contrail.Desktop.Input;
using Contrail.Platform.Audio;
using Contrail.Platform.Input;

namespace Contrail.Desktop.Tests.Devices;

public sealed class DeviceTests
{
    [Fact]
    public void Every_key_and_gamepad_button_of_the_engine_comes_from_exactly_one_window_key()
    {
        Key[] mapped = KeyMap.Keys.Select(k => k.key).ToArray();
        // Comparing the sorted lists in full catches both a key left out and a key listed twice,
        // since a duplicate makes the mapped list longer. Key.None is taken out because no window
        // key may stand for it.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).OrderBy(k => k), mapped.OrderBy(k => k));
        // The other direction: if one window key fed two engine keys, the distinct count would
        // fall below the length.
        Assert.Equal(mapped.Length, KeyMap.Keys.Select(k => k.raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<GamepadButton>().OrderBy(b => b), KeyMap.PadButtons.Select(b => b.button).OrderBy(b => b));
        Assert.Equal(KeyMap.PadButtons.Length, KeyMap.PadButtons.Select(b => b.raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Triggers_rest_at_zero_and_read_one_fully_pulled(float raw, float expected) =>
        Assert.Equal(expected, InputPump.TriggerValue(raw));

    [Fact]
    public void A_clip_becomes_a_16_bit_mono_wav_with_its_samples_clamped()
    {
        var clip = new AudioClip("Test", new[] { 0f, 0.5f, -1f, 2f, float.NaN }, 22050);
        var bytes = new byte[WavEncoder.HeaderBytes + clip.SampleCount * 2];
        WavEncoder.Write(bytes, clip, clip.SampleCount * 2);
        ReadOnlySpan<byte> b = bytes;
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));      // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));  // rate
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));     // bits
        Assert.Equal(clip.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        short[] samples = Enumerable.Range(0, clip.SampleCount).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2))).ToArray();
        // Full scale is 32767 on both sides: 0.5 gives 16383.5, rounded to 16384, and -1 gives
        // -32767. The 2 is clamped to 32767 and NaN turns into silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, samples);
    }
}
