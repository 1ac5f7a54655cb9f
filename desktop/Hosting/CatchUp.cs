namespace Contrail.Desktop.Hosting;

/// <summary>
/// How many physics steps a window frame may run to catch up with real time: two, except in the frame after a hitch
/// (a frame longer than <see cref="HitchSeconds"/>: a break, a load's first frame), which runs one, since the steps
/// just after a break are the slowest of all and two back to back made that frame nearly as long as the hitch.
/// A machine whose every frame is that long is slow, not hitching: after <see cref="SlowRun"/> such frames in a
/// row it catches up with two again, so the game does not run at a third of its speed there.
/// </summary>
public sealed class CatchUp
{
    /// <summary>The most steps a frame runs to catch up: two keep real time down to 25 frames a second.</summary>
    public const int Steps = 2;
    public const float HitchSeconds = 0.05f;
    public const int SlowRun = 10;

    private int longInARow;

    /// <summary>The steps the coming frame may run, given how long the last frame took.</summary>
    public int StepsAfter(float lastFrameSeconds)
    {
        longInARow = lastFrameSeconds > HitchSeconds ? longInARow + 1 : 0;
        return longInARow is > 0 and <= SlowRun ? 1 : Steps;
    }
}
