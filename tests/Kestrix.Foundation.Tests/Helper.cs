namespace Kestrix.Foundation.Tests;

/// <summary>The shared fixture with the studio logger's debug lines on.</summary>
internal sealed class Helper : WorldFixture
{
    public Helper() => KesLog.IsDebugModeOn = true;

    protected override void TearDown() => KesLog.IsDebugModeOn = false;
}
