/*
 * Checks what a KesGmConfig takes from Preferences, PlatformInfo and the clock when it is
 * constructed, and how millisecond and second timestamps convert. Preferences survive between two
 * configs in one test, so building a second config plays the part of a later run. Platform values
 * and stored keys must therefore be set before the constructor call, while the advertising id
 * arrives only after some frames have run.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>Device identity and the client's stored state across runs.</summary>
[Collection(ClientStatics.Name)]
public sealed class ConfigTests
{
    [Fact]
    public void FirstRunThenASecondRunTwoDaysLater()
    {
        var first = new DateTime(2026, 1, 10, 22, 30, 0, DateTimeKind.Utc);
        using var h = new GmHelper(now: first);
        PlatformInfo.DeviceUniqueId = "device-1";
        var config = new KesGmConfig(1, GmHelper.SecretKey);
        Assert.True(config.IsFirstSession);
        // The fallback of -1 tells a stored 0 from a missing key, so this proves the constructor
        // wrote the flag.
        Assert.Equal(0, Preferences.GetInt(KesGmConfig.IsFirstSessionKey, -1));
        Assert.Equal("10 January 2026", Preferences.GetString(KesGmConfig.InitialLaunchTimeKey));
        Assert.Equal(0, config.UserAge);
        Assert.Equal("device-1", config.DeviceId);
        Assert.Equal("device-1", Preferences.GetString(KesGmConfig.DeviceIdKey));

        PlatformInfo.DeviceUniqueId = "device-2";
        h.Now = first.AddDays(2);
        var second = new KesGmConfig(1, GmHelper.SecretKey);
        Assert.False(second.IsFirstSession);
        Assert.Equal("device-1", second.DeviceId);
        // Only the day is stored, so the age counts from midnight on 10 January: 2 days 22.5 hours
        // by now, which must give 2, not round up to 3.
        Assert.Equal(2, second.UserAge);
    }

    [Fact]
    public void AnEmptyStoredDeviceIdIsReplacedAndDamagedDatesReadAsNow()
    {
        var now = new DateTime(2026, 1, 10, 8, 0, 0, DateTimeKind.Utc);
        using var h = new GmHelper(now: now);
        Preferences.SetString(KesGmConfig.DeviceIdKey, string.Empty);
        // A stored 0 marks a later run, so the config reads the damaged launch date instead of
        // writing a fresh one.
        Preferences.SetInt(KesGmConfig.IsFirstSessionKey, 0);
        Preferences.SetString(KesGmConfig.InitialLaunchTimeKey, "the day I installed it");
        var config = new KesGmConfig(1, GmHelper.SecretKey);
        Assert.NotEmpty(config.DeviceId);
        Assert.Equal(config.DeviceId, Preferences.GetString(KesGmConfig.DeviceIdKey));
        Assert.Equal(now, config.InitialLaunchTime);
        Assert.Equal(0, config.UserAge);
    }

    [Theory]
    [InlineData(PlatformKind.IOS, 0, 1)]
    [InlineData(PlatformKind.Android, 0, 2)]
    [InlineData(PlatformKind.Desktop, 0, 0)]
    [InlineData(PlatformKind.Desktop, 2, 2)]
    public void PlatformIdIsTheSimulatedOneOffThePhones(PlatformKind kind, int simulated, int expected)
    {
        using var h = new GmHelper();
        PlatformInfo.Kind = kind;
        KesGm.SimulatePlatform = simulated;
        Assert.Equal(expected, new KesGmConfig(1, "k").PlatformId);
    }

    [Fact]
    public void AllZeroAdvertisingIdCountsAsNoneAndARealOneIsStoredAndAnnounced()
    {
        using var h = new GmHelper();
        var announced = 0;
        KesGmConfig.AdvertisingIdReceived += () => announced++;
        Preferences.SetString(KesGmConfig.AdvertisingIdKey, "old");
        var config = new KesGmConfig(1, "k");
        h.Frames(2);
        Assert.True(config.IsAdvertisingIdReceived);
        // An id that counts as none still completes the lookup, but the stored "old" must not show
        // through and no event is raised.
        Assert.Null(config.AdvertisingId);
        Assert.Equal(0, announced);

        // The source is static, so it is kept here and put back in the finally block even if an
        // assertion or frame throws.
        var source = PlatformInfo.AdvertisingIdSource;
        PlatformInfo.AdvertisingIdSource = () => ("6f1c1d2e-0000-4000-8000-000000000001", true, string.Empty);
        try
        {
            config = new KesGmConfig(1, "k");
            h.Frames(2);
        }
        finally
        {
            PlatformInfo.AdvertisingIdSource = source;
        }

        Assert.Equal("6f1c1d2e-0000-4000-8000-000000000001", config.AdvertisingId);
        Assert.Equal(1, announced);
    }

    /// <summary>
    /// Zero and negative values give DateTime.MinValue, not the epoch; 1000 ms gives one second
    /// past it. DateTime equality ignores Kind, so the parsed value needs none.
    /// </summary>
    [Theory]
    [InlineData(0L, "0001-01-01T00:00:00")]
    [InlineData(-5L, "0001-01-01T00:00:00")]
    [InlineData(1000L, "1970-01-01T00:00:01")]
    public void TimestampsInMilliseconds(long ms, string expected) =>
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DateTimeExtensions.FromUnixTimestamp(ms));

    [Fact]
    public void TimestampsInSeconds()
    {
        Assert.Equal(DateTime.MinValue, DateTimeExtensions.FromUnixTimestamp(0));
        // This is 2,147,483,647 seconds after the epoch, the largest signed 32-bit count.
        Assert.Equal(new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc), DateTimeExtensions._max);
    }
}
