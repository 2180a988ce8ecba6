/*
 * Drives the client's payment, push-token and A/B-test reports against canned answers and checks
 * what was sent, logged and handed to callbacks. A test builds a ReportingFixture, which starts
 * the client behind the static KesGm, makes its reporting calls, steps frames or seconds so that
 * requests and retries can happen, then reads the recorded forms. Because that client state is
 * static, the class sits in a shared xUnit collection, whose tests do not run in parallel.
 */
using System.Globalization;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

[Collection(ClientStatics.Name)]
public sealed class EventReportingTests
{
    [Fact]
    public void A_payment_without_a_receipt_fails_through_its_callback_and_sends_nothing()
    {
        using var f = new ReportingFixture();
        var outcomes = new List<bool>();
        KesGm.Reporting!.Payment(false, string.Empty, true, callback: (ok, _) => outcomes.Add(ok));
        f.Helper.Frames(3);
        Assert.Equal([false], outcomes);
        Assert.Empty(f.Forms("/payment"));
        Assert.Contains("[KesGm] : Receipt is EMPTY!", f.Helper.Errors);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("1.99", "1.99")]
    public void A_price_is_sent_only_when_given_and_always_with_a_point(string? price, string? sent)
    {
        var culture = CultureInfo.CurrentCulture;
        // German culture writes 1.99 as "1,99", so a price formatted with the current culture
        // would fail the comparison with "1.99" below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var f = new ReportingFixture();
            var outcomes = new List<(bool, bool)>();
            KesGm.Reporting!.Payment(true, "receipt-1", false, price is null ? null : decimal.Parse(price, CultureInfo.InvariantCulture), callback: (ok, result) => outcomes.Add((ok, result is not null)));
            Assert.True(KesGm.Reporting.IsPaymentInProgress);
            f.Helper.Frames(3);
            Assert.False(KesGm.Reporting.IsPaymentInProgress);
            var form = Assert.Single(f.Forms("/payment"));
            // Without a price the field is expected to be absent (null), unlike currency, which
            // goes out as an empty string.
            Assert.Equal(sent, form.Get("price"));
            Assert.Equal(("1", "receipt-1", string.Empty, "0"), (form.Get("isSubscription"), form.Get("receipt"), form.Get("currency"), form.Get("userInitiated")));
            Assert.Equal([(true, true)], outcomes);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_push_token_is_sent_once_and_retried_until_taken()
    {
        using var f = new ReportingFixture();
        f.Answer = path => path == "/updatePlayerPushAttributes" ? (500, string.Empty) : (200, ReportingFixture.Ok);
        KesGm.Reporting!.UpdatePushToken("token-1", "one-signal");
        f.Helper.Frames(3);
        f.Answer = _ => (200, ReportingFixture.Ok);
        // Eleven seconds leave room for the retry after the 500; the 2 forms are that failed send
        // and the accepted one.
        f.Run(11);
        Assert.Equal(2, f.Forms("/updatePlayerPushAttributes").Count);
        Assert.True(KesGm.Config!.IsPushTokenSent);

        // Even a different token is turned away once IsPushTokenSent is set, so the form count
        // stays at 2.
        KesGm.Reporting.UpdatePushToken("token-2");
        f.Helper.Frames(3);
        Assert.Equal(2, f.Forms("/updatePlayerPushAttributes").Count);
        Assert.Contains("[KesGm] [UpdatePushTokenRoutine]: PushToken is ALREADY updated!", f.Helper.Errors);
    }

    [Fact]
    public void An_ab_test_update_reports_the_status_through_its_callback_only()
    {
        using var f = new ReportingFixture();
        var outcomes = new List<bool>();
        f.Answer = _ => (404, string.Empty);
        KesGm.Reporting!.UpdateAbTestAttributes(3, 2, outcomes.Add);
        // Twelve seconds is longer than the push-token retry needed, so a single form shows that
        // the 404 is not retried.
        f.Run(12);
        Assert.Equal([false], outcomes);
        var form = Assert.Single(f.Forms("/updatePlayerAbTestAttributes"));
        Assert.Equal(("3", "2"), (form.Get("abTestId"), form.Get("abTestGroup")));
    }
}
