namespace GmLoad.Tests;

/// <summary>
/// The comparison itself, on service answers written by hand: a real service that keeps its unique keys never
/// loses or doubles anything, so only here can the check be seen to catch it.
/// </summary>
public sealed class LedgerCheckTests
{
    [Theory]
    [InlineData("""{"id":7,"sessions":[{"key":"7_1","confirmed":true},{"key":"7_2","confirmed":true}],"progressBatches":[{"batchId":"b1","records":2}],"events":3,"payments":[{"receipt":"r1"}]}""", "", "", "")]
    [InlineData("""{"id":7,"sessions":["7_1","7_2"],"progressBatches":["b1"],"events":3,"payments":["r1"]}""", "", "", "")]
    [InlineData("""{"id":7,"sessions":[{"key":"7_1","confirmed":true}],"progressBatches":[],"events":1,"payments":[]}""", "sessions 1, progress 1, payments 1, events 2", "", "")]
    [InlineData("""{"id":7,"sessions":[{"key":"7_1","confirmed":true},{"key":"7_2","confirmed":false}],"progressBatches":[{"batchId":"b1","records":1}],"events":3,"payments":[{"receipt":"r1"}]}""", "confirmations 1, progress 1", "", "")]
    [InlineData("""{"id":7,"sessions":[{"key":"7_1","confirmed":true},{"key":"7_1","confirmed":true},{"key":"7_2","confirmed":true}],"progressBatches":[{"batchId":"b1","records":4}],"events":6,"payments":[{"receipt":"r1"},{"receipt":"r1"}]}""", "", "sessions 1, progress 2, payments 1, events 1", "events 2")]
    [InlineData("""{"id":7,"sessions":[{"key":"7_1","confirmed":true},{"key":"7_2","confirmed":true},{"key":"7_3","confirmed":false}],"progressBatches":[{"batchId":"b1","records":2},{"batchId":"b2","records":1}],"events":4,"payments":[{"receipt":"r1"},{"receipt":"r2"}]}""", "", "", "sessions 1, progress 1, payments 1, events 1")]
    [InlineData("""{"id":8,"sessions":[],"progressBatches":[],"events":0,"payments":[]}""", "sessions 2, progress 1, payments 1, events 3", "", "")]
    public void Lost_duplicated_and_extra_are_told_apart(string servicePlayer, string lost, string duplicated, string extra)
    {
        // Player 7 had two snapshots accepted and both confirmed, one batch of two records taken, one payment and
        // two attributes taken; it also sent a third snapshot, a second batch, a second payment and a third
        // attribute whose answers never came.
        var ledger = new PlayerLedger();
        ledger.Sessions.UnionWith(["7_1", "7_2"]);
        ledger.SentSessions.UnionWith(["7_1", "7_2", "7_3"]);
        ledger.ConfirmedSessions.UnionWith(["7_1", "7_2"]);
        ledger.ProgressBatches["b1"] = 2;
        ledger.SentProgressBatches["b1"] = 2;
        ledger.SentProgressBatches["b2"] = 1;
        ledger.Payments.Add("r1");
        ledger.SentPayments.UnionWith(["r1", "r2"]);
        ledger.ConfirmedAttributes.UnionWith(["push", "abTest"]);
        ledger.SentAttributes.UnionWith(["push", "abTest", "advertiserId"]);
        var service = new Dictionary<long, ServicePlayer>();
        Assert.Equal(1, LedgerCheck.ReadPage("""{"players":[""" + servicePlayer + "]}", service));

        var check = LedgerCheck.Compare(new Dictionary<long, PlayerLedger> { [7] = ledger }, service);

        Assert.Equal(lost, Kinds(check.Lost));
        Assert.Equal(duplicated, Kinds(check.Duplicated));
        Assert.Equal(extra, Kinds(check.Extra));
        Assert.Equal(service.ContainsKey(7) ? 0 : 1, check.MissingPlayers);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""{"items":[]}""")]
    [InlineData("""{"players":[{"sessions":[]}]}""")]
    [InlineData("""{"players":[{"id":1,"sessions":[{"duration":3}]}]}""")]
    public void A_page_of_another_shape_is_refused(string json) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LedgerCheck.ReadPage(json, []));

    private static string Kinds(Dictionary<string, long> counts) =>
        string.Join(", ", counts.Where(c => c.Value != 0).Select(c => c.Key + " " + c.Value));
}
