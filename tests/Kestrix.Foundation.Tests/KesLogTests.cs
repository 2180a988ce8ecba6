/*
 * Checks which KesLog calls are written and how each line looks, by reading back the entries
 * captured by the Helper world. A line has to pass two gates: the minimum level given to the
 * logger and the class-wide IsDebugModeOn switch, which Helper turns on.
 */
using Engine;

namespace Kestrix.Foundation.Tests;

public class KesLogTests
{
    [Theory]
    [InlineData(DebugLevels.None, "DIWE")]
    [InlineData(DebugLevels.Debug, "DIWE")]
    [InlineData(DebugLevels.Info, "IWE")]
    [InlineData(DebugLevels.Warning, "WE")]
    [InlineData(DebugLevels.Exception, "E")]
    [InlineData(DebugLevels.Error, "E")]
    [InlineData(DebugLevels.Special, "")]
    public void MinimumLevelFiltersCalls(DebugLevels level, string written)
    {
        using var h = new Helper();
        var log = new KesLog("Name", level);
        log.Debug("D");
        log.Info("I");
        log.Warning("W");
        log.Error("E");
        // The last character of each message names its call, so the joined string shows which
        // calls passed, in order. With Warning as the minimum, "WE" remains.
        var got = string.Concat(h.Capture.Entries.Select(e => e.Message[^1]));
        Assert.Equal(written, got);
    }

    [Fact]
    public void LinesCarryNamePrefixAndChannel()
    {
        using var h = new Helper();
        var log = new KesLog("PopupManager", DebugLevels.None);
        log.Info("Opened");
        log.Info("Opened", "Show");
        log.Debug("d");
        log.Warning("w");
        // An empty method name counts as none and adds no brackets.
        log.Error("e", "");
        new KesLog("", DebugLevels.None).Info("Opened");

        Assert.Equal(
            [
                (LogChannel.Information, "[PopupManager] : Opened"),
                (LogChannel.Information, "[PopupManager] [Show]: Opened"),
                (LogChannel.Warning, "[DEBUG] [PopupManager] : d"),
                (LogChannel.Warning, "[PopupManager] : w"),
                (LogChannel.Error, "[PopupManager] : e"),
                (LogChannel.Information, ": Opened"),
            ],
            h.Capture.Entries);
    }

    [Fact]
    public void NothingIsWrittenWhileTheGlobalSwitchIsOff()
    {
        using var h = new Helper();
        // Must follow the creation of Helper, whose constructor turns the switch on.
        KesLog.IsDebugModeOn = false;
        var log = new KesLog("Name", DebugLevels.None);
        log.Debug("a");
        log.Info("a");
        log.Warning("a");
        log.Error("a");
        Assert.Empty(h.Capture.Entries);
    }
}
