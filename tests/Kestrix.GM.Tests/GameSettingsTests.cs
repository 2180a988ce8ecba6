/*
 * Pins down how settings sent by the service are merged into the local ones. Incoming JSON goes
 * through FromJson, which yields null for anything but an object, and CopyFrom then writes the
 * result over a local record. Texts and the version are replaced only by usable values, switches
 * are overwritten even when absent, and persistent progress stays local.
 */
using KestrixGM;

namespace Kestrix.GM.Tests;

public sealed class GameSettingsTests
{
    /// <summary>
    /// All switches start on, so one that ends up off was overwritten by the merge.
    /// </summary>
    private static KesGmGameSettings Local() => new("com.kestrix.crowdrunner", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true)
    {
        minClientVersion = 1.1f,
        adjustGiftEvent = "gift",
        pushEnabled = true,
    };

    /// <summary>
    /// In the last row each value has the wrong type: "soon", the number 5 and null leave the local
    /// version and texts in place, while "yes" counts as off. A version given as text, "1.4", is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("{}", 1.1f, "com.kestrix.crowdrunner", "gift", false, false)]
    [InlineData("""{"minClientVersion":0}""", 1.1f, "com.kestrix.crowdrunner", "gift", false, false)]
    [InlineData("""{"minClientVersion":1.3,"appStoreId":"987","adjustGiftEvent":"g2","legacyMarketingEnabled":true}""", 1.3f, "987", "g2", true, false)]
    [InlineData("""{"minClientVersion":"1.4","pushEnabled":true}""", 1.4f, "com.kestrix.crowdrunner", "gift", false, true)]
    [InlineData("""{"minClientVersion":"soon","appStoreId":5,"adjustGiftEvent":null,"legacyMarketingEnabled":"yes"}""", 1.1f, "com.kestrix.crowdrunner", "gift", false, false)]
    public void CopyFromKeepsAbsentTextsAndZeroVersionsAndAlwaysCopiesSwitches(string incoming, float version, string storeId, string gift, bool legacy, bool push)
    {
        var settings = Local();
        settings.CopyFrom(KesGmGameSettings.FromJson(incoming)!);
        Assert.Equal(version, settings.MinClientVersion);
        Assert.Equal(storeId, settings.AppStoreId);
        Assert.Equal(gift, settings.AdjustGiftEventToken);
        Assert.Equal(legacy, settings.LegacyMarketingEnabled);
        Assert.Equal(push, settings.PushEnabled);
        // No row mentions subscriptions, so the local true becomes false; persistent progress is
        // the exception and keeps its value.
        Assert.False(settings.SubscriptionEnabled);
        Assert.True(settings.PersistentProgressEnabled);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData(null)]
    [InlineData(12L)]
    public void ARecordThatIsNoObjectIsRefused(object? value) => Assert.Null(KesGmGameSettings.FromJson(value));

    /// <summary>
    /// The opposite direction to the merge test above: a local false must also survive an incoming
    /// true.
    /// </summary>
    [Fact]
    public void PersistentProgressIsNeverTakenFromTheService()
    {
        var settings = new KesGmGameSettings(string.Empty, false, false, persistentProgressEnabled: false);
        settings.CopyFrom(KesGmGameSettings.FromJson("""{"PersistentProgressEnabled":true}""")!);
        Assert.False(settings.PersistentProgressEnabled);
    }
}
