/*
 * Checks the arithmetic of KesGmFpsSampler on plain arrays, then lets TakeSample run on a
 * HeadlessHost whose Step sets the length of the next frames. The log is captured because a
 * refused sampling shows up as an error message. Log and KesLog are static, so Dispose takes the
 * sink and the debug flag back.
 */
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using KestrixGM;

namespace Kestrix.GM.Tests.LiveTune;

[Collection(ClientStatics.Name)]
public sealed class FpsSamplerTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();

    public FpsSamplerTests()
    {
        Log.RemoveConsole();
        Log.AddSink(_capture);
        KesLog.IsDebugModeOn = true;
    }

    public void Dispose()
    {
        KesLog.IsDebugModeOn = false;
        Log.RemoveSink(_capture);
    }

    /// <summary>
    /// The deviation divides by the number of readings. For 60, 60, 60, 10 the mean is 47.5 and the
    /// deviation the root of 1875 / 4, about 21.65, so 10 lies below the limit of 25.85 and goes.
    /// For 30 and 60 the limits are 45 - 15 and 45 + 15, exactly the readings, and both stay.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 60, 60, 60, 10 }, 21.650635, new double[] { 60, 60, 60 })]
    [InlineData(new double[] { 42, 42, 42 }, 0.0, new double[] { 42, 42, 42 })]
    [InlineData(new double[] { 30, 60 }, 15.0, new double[] { 30, 60 })]
    [InlineData(new double[] { 7 }, 0.0, new double[] { 7 })]
    public void Outliers_beyond_one_deviation_are_dropped_and_the_limit_itself_survives(double[] readings, double deviation, double[] kept)
    {
        Assert.Equal(deviation, KesGmFpsSampler.StandardDeviation(readings, x => x), 5);
        Assert.Equal(kept, KesGmFpsSampler.SkipOutliers(readings, 1, x => x));
    }

    [Fact]
    public void The_input_is_read_once_and_only_when_the_filter_is_enumerated()
    {
        var reads = 0;
        IEnumerable<double> Source()
        {
            reads++;
            yield return 1;
            yield return 2;
            yield return 100;
        }

        var filtered = KesGmFpsSampler.SkipOutliers(Source(), 1, x => x);
        Assert.Equal(0, reads);
        Assert.Equal([1.0, 2.0], filtered.ToList());
        // Mean, deviation and filter all need the readings, yet the source is started once.
        Assert.Equal(1, reads);
        Assert.Throws<ArgumentException>(() => KesGmFpsSampler.StandardDeviation(Array.Empty<double>(), x => x));
        // ToList forces the enumeration that the filter waits for.
        Assert.Throws<ArgumentException>(() => KesGmFpsSampler.SkipOutliers(Array.Empty<double>(), 1, x => x).ToList());
    }

    [Fact]
    public void A_sampling_measures_the_frames_and_ignores_a_single_hitch()
    {
        var host = new HeadlessHost(1f / 30f);
        var sampler = new KesGmFpsSampler();
        float? result = null;
        sampler.TakeSample(30, 15, a => result = a);
        var frames = 0;
        // The cap of 400 frames ends the loop if the callback never comes; the null check below
        // then fails.
        while (result is null && frames < 400)
        {
            // One long frame among the short ones: its reading is an outlier and must not pull the mean down.
            host.Step = frames == 20 ? 0.25f : 1f / 30f;
            host.Frames(1);
            frames++;
        }

        Assert.NotNull(result);
        Assert.Equal(30f, result.Value, 2);
        // The callback is expected after about 30 / 15 = 2 seconds of game time.
        Assert.InRange(host.World.Time.RealNow, 1.9, 2.4);
    }

    [Fact]
    public void A_second_sampling_while_one_runs_is_refused_and_the_first_refills_its_readings()
    {
        var host = new HeadlessHost(1f / 20f);
        var sampler = new KesGmFpsSampler();
        var results = new List<string>();
        sampler.TakeSample(10, 10, a => results.Add("first:" + a));
        // Eight frames of 1/20 second are 0.4 seconds, so the first sampling is still running when
        // the second is asked for.
        host.Frames(8);
        sampler.TakeSample(3, 10, a => results.Add("second:" + a));
        Assert.Contains(_capture.Messages(LogChannel.Error), m => m.Contains("Coroutine ALREADY exists!", StringComparison.Ordinal));
        host.RunFor(3f);
        // The refused call's callback is never run, not even after the first has finished.
        Assert.Equal(["first:20"], results);
    }
}
