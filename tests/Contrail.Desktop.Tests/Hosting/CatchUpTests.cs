using Contrail.Desktop.Hosting;

namespace Contrail.Desktop.Tests.Hosting;

public class CatchUpTests
{
    [Theory]
    // Frame times in milliseconds, one after another, and the steps each following frame may run.
    [InlineData("16,17,16", "2,2,2")]
    // A break: the frames after each long one run a single step, then catching up resumes.
    [InlineData("16,180,70,30,16", "2,1,1,2,2")]
    // Exactly 50 ms is not yet a hitch.
    [InlineData("50,51", "2,1")]
    // A machine that is simply slow: ten long frames in a row run one step each, the eleventh on catch up with two.
    [InlineData("70,70,70,70,70,70,70,70,70,70,70,70", "1,1,1,1,1,1,1,1,1,1,2,2")]
    // A short frame ends the run: the next long one is a hitch again.
    [InlineData("70,70,70,70,70,70,70,70,70,70,70,16,70", "1,1,1,1,1,1,1,1,1,1,2,2,1")]
    public void OnlyTheFramesAfterAHitchRunASingleStep(string frameMilliseconds, string expectedSteps)
    {
        var catchUp = new CatchUp();
        int[] steps = frameMilliseconds.Split(',').Select(ms => catchUp.StepsAfter(int.Parse(ms) / 1000f)).ToArray();
        Assert.Equal(expectedSteps, string.Join(",", steps));
    }
}
