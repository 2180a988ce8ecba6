/*
 * Follows one JSON text from the handshake's answer into KesGm.RemoteSettings, into the "settings"
 * preference and out again through the typed variables and getters. GmTestAccess.CompleteHandshake
 * supplies the answer, so no service runs. The tests pin down the order of sources: a usable
 * object from the service, then the stored copy, then the caller's default. Getters log an error
 * when nothing has been received yet, and RemoteSettings.IsInitialized becomes true even when only
 * defaults are left.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>Remote settings from the handshake, the stored copy offline, and the typed remote variables.</summary>
[Collection(ClientStatics.Name)]
public sealed class RemoteSettingsTests
{
    /// <summary>
    /// Values chosen for their conversions: a number and a bool as text, a word that is no number,
    /// and a list with mixed elements.
    /// </summary>
    private const string Settings = """{"idfaAuthorizationEnabled":false,"count":"7","word":"seven","ratio":0.25,"list":[1,"2","x"],"obj":{"a":1},"flag":"TRUE"}""";

    [Fact]
    public void HandshakeSettingsUpdateVariablesAndAreStoredForTheNextOfflineStart()
    {
        // The fixture starts every helper on a fresh store; the second start reads the first one's.
        PreferenceStore stored;
        using (var h = new GmHelper())
        {
            // Created before the handshake, so it starts on its default and has to be changed by
            // the arriving settings.
            var enabled = new RemoteBool("idfaAuthorizationEnabled", true);
            var updates = 0;
            enabled.ValueUpdated += () => updates++;
            Assert.True(enabled);

            GmTestAccess.CompleteHandshake(h, settings: Settings);
            Assert.False(enabled);
            Assert.True(enabled.IsUpdated);
            Assert.Equal(1, updates);
            // The received text is stored unchanged, not written anew from the parsed values.
            Assert.Equal(Settings, Preferences.GetString("settings"));
            h.RunUntil(() => KesGm.RemoteSettings.IsInitialized, 1f);
            stored = Preferences.Store;
        }

        using (var h = new GmHelper())
        {
            // Must be put back before KesGm.Initialize, which falls back on the stored copy
            // because no service address is set.
            Preferences.Store = stored;
            _ = KesGm.RemoteSettings;
            KesGm.Initialize(new KesGmConfig(1, GmHelper.SecretKey));
            Assert.Contains("[KesGm] : No service address is set. Kestrix GM runs OFFLINE.", h.Errors);
            Assert.True(KesGm.RemoteSettings.IsRemoteSettingsReceived);
            // The default is true, so false proves that the stored copy was read.
            Assert.False(new RemoteBool("idfaAuthorizationEnabled", true));
        }
    }

    [Fact]
    public void TypedGettersConvertLikeTheirTextForms()
    {
        using var h = new GmHelper();
        GmTestAccess.CompleteHandshake(h, settings: Settings);
        var remote = KesGm.RemoteSettings;
        Assert.Equal(7, new RemoteInt("count", 0));
        // A value that is present but no number gives 0; the default of 3 is only for a missing
        // key.
        Assert.Equal(0, new RemoteInt("word", 3));
        Assert.Equal(0.25f, new RemoteFloat("ratio", 1f));
        Assert.True(new RemoteBool("flag", false));
        Assert.Equal("seven", new RemoteString("word", ""));
        // Elements are converted one by one: 1 stays, "2" becomes 2 and "x" is left out. A value
        // that is no list at all gives the default and an error, as the next call shows.
        Assert.Equal([1, 2], remote.GetArray("list", new List<int> { 9 }));
        Assert.Equal([9], remote.GetArray("word", new List<int> { 9 }));
        Assert.Contains("[KesRemoteSettingsProvider] : Incoming object is NOT list!!!!", h.Errors);
        // Whole numbers inside a parsed object come out as long, hence 1L.
        Assert.Equal(1L, remote.GetObject("obj", [])["a"]);
        Assert.Equal(5, remote.GetInt("absent", 5));

        // A missing key leaves the variable on its default, not marked as updated, and names the
        // key in the log.
        var missing = new RemoteInt("absent", 4);
        Assert.Equal(4, missing);
        Assert.False(missing.IsUpdated);
        Assert.Contains("[RemoteVariable] : Key: 'absent' does not exist in QelRemoteSettings.", h.Errors);
        Assert.Equal("7", new RemoteInt("count", 0).ToString());
    }

    [Fact]
    public void ReadingBeforeSettingsAreResolvedLogsAndGivesTheDefault()
    {
        using var h = new GmHelper();
        Assert.Equal(3, KesGm.RemoteSettings.GetInt("count", 3));
        Assert.False(KesGm.RemoteSettings.HasKey("count"));
        Assert.Contains("[KesRemoteSettingsProvider] : QelRemoteSettings did NOT received!", h.Errors);
    }

    /// <summary>
    /// "[1,2]" is valid JSON but an array, and it is refused just like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("[1,2]", "RemoteSettings is NOT a JSON object")]
    [InlineData("garbage{", "RemoteSettings is NOT a JSON object")]
    public void UnusableServerSettingsKeepTheStoredCopyAndStillInitialize(string? settings, string logged)
    {
        using var h = new GmHelper();
        Preferences.SetString("settings", """{"count":5}""");
        GmTestAccess.CompleteHandshake(h, settings: settings);
        h.RunUntil(() => KesGm.RemoteSettings.IsInitialized, 1f);
        Assert.True(KesGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Equal(5, KesGm.RemoteSettings.GetInt("count", 0));
        // An unusable answer must not overwrite the good copy, or the next offline start would
        // lose it.
        Assert.Equal("""{"count":5}""", Preferences.GetString("settings"));
        Assert.Contains(h.Capture.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void FirstOfflineStartWithoutAStoredCopyStillInitializesWithDefaults()
    {
        using var h = new GmHelper();
        h.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        var initialized = new List<bool>();
        KesGm.RemoteSettings.Initialized += initialized.Add;
        // With an address set, it is the missing connection that holds the client in
        // WaitingToConnectInternet, not the offline mode without a service.
        KesGm.KesGmTrackerUrl = "https://gm.test";
        KesGm.Initialize(new KesGmConfig(1, GmHelper.SecretKey));
        Assert.Equal(KesGm.InitializationStatus.WaitingToConnectInternet, KesGm.Status);
        h.RunUntil(() => KesGm.RemoteSettings.IsInitialized, 1f);
        // The event still comes, with false to say that no settings were found.
        Assert.Equal([false], initialized);
        Assert.True(new RemoteBool("idfaAuthorizationEnabled", true));
    }
}
