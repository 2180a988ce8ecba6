/*
 * Builds the dashboard as one HTML string. Render first flushes the request log, then RenderPage
 * runs its queries on the one connection and transaction that database.Run hands it. Query brings
 * back rows as object arrays, and Table turns them into markup by position, so the column order in
 * a SELECT must match the headers beside it. Cell text passes through Encode, which first lets
 * Readable shorten stored times. The page of players is read before the detail sections, because
 * its rows decide which sections follow.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace GmServer;

/// <summary>
/// The developer's page at "/": the failures being played, the last requests, a page of players and, per player,
/// their sessions, progress, payments and events, newest first, rendered on the server as plain HTML. Every value
/// from the database is HTML-encoded: all of it came from clients. Players come a page at a time, so a service
/// with a hundred thousand of them still renders a small page. Every few seconds the page fetches itself again
/// and swaps its body in place, so it follows a game as it plays and keeps where the reader had scrolled to.
/// </summary>
public sealed class DashboardPage(GmDatabase database, FaultPlan faults)
{
    /// <summary>Players on one page, most recently seen first.</summary>
    public const int MaxPlayers = 20;

    /// <summary>Rows per table of a player.</summary>
    public const int MaxRows = 50;

    /// <summary>The last requests shown.</summary>
    public const int LastRequests = 20;

    /// <summary>The page of players <paramref name="page"/> (from 1), or only <paramref name="onlyPlayer"/>.</summary>
    public string Render(long? onlyPlayer = null, int page = 1)
    {
        // The last requests include the ones this instance was just given.
        database.FlushRequestLogAsync().GetAwaiter().GetResult();
        return RenderPage(onlyPlayer, page);
    }

    /// <summary>
    /// The parameter page is clamped and the StringBuilder created inside the callback, so a run of
    /// the callback starts from an empty document. The string is complete before the callback
    /// returns, and no reader or connection outlives it.
    /// </summary>
    private string RenderPage(long? onlyPlayer, int page) => database.Run("dashboard", (connection, transaction) =>
    {
        // A page of zero or below becomes 1, which keeps the OFFSET computed further down from
        // going negative.
        page = Math.Max(1, page);
        var html = new StringBuilder();
        // This literal is not interpolated, so the braces of the CSS and the script stand as they
        // are. The script sits in the head and replaces the body alone, so a swap neither stops
        // the timer nor starts a second one. It fetches location.href, query string included, and
        // so stays on the page or player being read. The style and script themselves change only
        // on a real reload.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <title>Game service dashboard</title>
            <style>
            body{font:14px/1.4 system-ui,sans-serif;margin:24px;color:#1c2430;background:#f4f6f9}
            h1{font-size:22px;margin:0 0 4px} h2{font-size:17px;margin:28px 0 8px} h3{font-size:14px;margin:16px 0 6px;color:#4a5568}
            p.sub{color:#5a6778;margin:0 0 16px} nav.pages a{margin-right:12px}
            section.player{background:#fff;border:1px solid #d9dee6;border-radius:8px;padding:4px 16px 16px;margin:16px 0}
            table{border-collapse:collapse;width:100%;background:#fff}
            th,td{text-align:left;padding:4px 8px;border-bottom:1px solid #e6e9ee;font-variant-numeric:tabular-nums;vertical-align:top}
            th{background:#eef1f5;font-weight:600} td.mono{font-family:ui-monospace,monospace;font-size:12px;word-break:break-all}
            .ok{color:#1f7a3f} .wait{color:#a15c00} .empty{color:#8a94a3;font-style:italic} .fault{color:#b42318;font-weight:600}
            </style>
            <script>
            // Fetch the page again and swap the body: a reload would jump back to the top.
            setInterval(async () => {
              try {
                const answer = await fetch(location.href, { cache: "no-store" });
                if (answer.ok) {
                  const next = new DOMParser().parseFromString(await answer.text(), "text/html");
                  const x = scrollX, y = scrollY;
                  document.body.replaceWith(next.body);
                  scrollTo(x, y);
                }
              } catch (e) {
                // The service is down or restarting: keep what is shown and try again.
              }
            }, 5000);
            </script></head><body>
            <h1>Game service dashboard</h1>
            """);
        // The "u" format puts a space, not a T, at index 10, so Readable leaves this text alone
        // and its trailing Z stays visible.
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"sub\">Newest first. Rendered {Encode(DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture))}.</p>");

        html.Append("<h2>Failures being played</h2>");
        var active = faults.Active();
        // Both branches give their element the id "faults", so it can be found whether or not a
        // failure is active.
        if (active.Count == 0)
        {
            html.Append("<p class=\"empty\" id=\"faults\">None: every request is answered normally.</p>");
        }
        else
        {
            html.Append("<ul id=\"faults\">");
            foreach (var fault in active)
            {
                html.Append("<li class=\"fault\">").Append(Encode(fault)).Append("</li>");
            }

            html.Append("</ul>");
        }

        html.Append("<h2>Last requests</h2>");
        // The column order here fixes the headers below and the row key: r[2] is the path. A
        // request without a fault yields an empty cell.
        var requests = Query(connection, transaction, "SELECT id, received_at, path, status, COALESCE(fault, '') FROM requests ORDER BY id DESC LIMIT @limit", ("@limit", LastRequests));
        Table(html, ["#", "Received", "Path", "Status", "Failure played"], requests, "request", r => r[2]);

        var total = Convert.ToInt64(GmDatabase.Scalar(connection, transaction, "SELECT COUNT(*) FROM players"), CultureInfo.InvariantCulture);
        // Division rounded up: 40 players give 59 / 20 = 2 pages and 41 give 60 / 20 = 3. With no
        // players 19 / 20 is 0, which Max raises to 1 so that the text reads "page 1 of 1".
        var pages = Math.Max(1, (total + MaxPlayers - 1) / MaxPlayers);
        var players = Query(connection, transaction, """
            SELECT p.id, p.device_id, p.created_at, p.last_seen_at,
                   (SELECT COALESCE(SUM(duration), 0) FROM session_snapshots s WHERE s.player_id = p.id)
                 + (SELECT COALESCE(SUM(duration), 0) FROM legacy_sessions l WHERE l.player_id = p.id),
                   (SELECT COALESCE(SUM(step_count), 0) FROM progress_records r WHERE r.player_id = p.id AND r.status = 1 AND r.step_name LIKE 'L%')
            FROM players p
            """ + (onlyPlayer is null ? string.Empty : " WHERE p.id = @only") + """

            ORDER BY p.last_seen_at DESC, p.id DESC LIMIT @limit OFFSET @offset
            """, onlyPlayer is { } only ? [("@only", only), ("@limit", 1), ("@offset", 0)] : [("@limit", MaxPlayers), ("@offset", (page - 1) * (long)MaxPlayers)]);
        html.Append(CultureInfo.InvariantCulture, $"<h2>Players</h2><p class=\"sub\" id=\"paging\">{total} players, page {Math.Min(page, pages)} of {pages}.</p>");
        // Lower page numbers hold the more recently seen players: page 2 of 3 gets both links,
        // page 1 just the older one. A single player's view has no links.
        if (onlyPlayer is null && pages > 1)
        {
            html.Append("<nav class=\"pages\">");
            if (page > 1)
            {
                html.Append(CultureInfo.InvariantCulture, $"<a rel=\"prev\" href=\"/?page={page - 1}\">Newer players</a>");
            }

            if (page < pages)
            {
                html.Append(CultureInfo.InvariantCulture, $"<a rel=\"next\" href=\"/?page={page + 1}\">Older players</a>");
            }

            html.Append("</nav>");
        }

        Table(html, ["Player", "Device", "First seen", "Last seen", "Foreground s", "Levels won"], players, "player", r => r[0]);

        // Four queries run per player, so a full page of 20 costs 80; raising MaxPlayers raises
        // that in step. An unknown player id gives no rows and therefore no section.
        foreach (var player in players)
        {
            var id = Convert.ToInt64(player[0], CultureInfo.InvariantCulture);
            html.Append(CultureInfo.InvariantCulture, $"<section class=\"player\" id=\"player-{id}\"><h2>Player {id}</h2>");
            html.Append("<h3>Sessions</h3>");
            // UNION ALL matches columns by position, so the legacy half fills in an empty key, the
            // state 'sent' and a count of 1. ORDER BY 1 and LIMIT apply to the merged list, so the
            // newest 50 may come from either table.
            var sessions = Query(connection, transaction, """
                SELECT received_at, 'snapshot', snapshot_key, duration, impressions,
                       CASE WHEN confirmed_at IS NULL THEN 'accepted' ELSE 'confirmed' END, times_received
                FROM session_snapshots WHERE player_id = @player
                UNION ALL
                SELECT received_at, 'legacy', '', duration, 'rewarded ' || rewarded || ', interstitial ' || interstitial || ', banner ' || banner, 'sent', 1
                FROM legacy_sessions WHERE player_id = @player
                ORDER BY 1 DESC LIMIT @limit
                """, ("@player", id), ("@limit", MaxRows));
            // Column 4 is rewritten in place before the table is drawn. A legacy row holds plain
            // text there, such as "rewarded 1, interstitial 0, banner 2", which fails to parse as
            // JSON and so comes back unchanged.
            foreach (var row in sessions)
            {
                row[4] = Impressions(row[4] as string);
            }

            Table(html, ["Received", "Kind", "Key", "Seconds", "Ad impressions", "State", "Times received"], sessions, "session", r => r[2]);

            html.Append("<h3>Progress</h3>");
            // Records stored in one batch share a single received_at, so id settles their order. A
            // status other than 0 or 1 appears as its number.
            var progress = Query(connection, transaction, """
                SELECT received_at, step_name, CASE status WHEN 1 THEN 'won' WHEN 0 THEN 'lost' ELSE CAST(status AS TEXT) END, step_count, step_duration, COALESCE(batch_id, '')
                FROM progress_records WHERE player_id = @player ORDER BY received_at DESC, id DESC LIMIT @limit
                """, ("@player", id), ("@limit", MaxRows));
            Table(html, ["Received", "Step", "Outcome", "Count", "Seconds", "Batch"], progress, "progress", r => r[1]);

            html.Append("<h3>Payments</h3>");
            var payments = Query(connection, transaction, """
                SELECT received_at, receipt, COALESCE(price, '-'), COALESCE(currency, ''), CASE is_subscription WHEN 1 THEN 'subscription' ELSE 'one-off' END,
                       CASE user_initiated WHEN 1 THEN 'player' ELSE 'restored' END
                FROM payments WHERE player_id = @player ORDER BY id DESC LIMIT @limit
                """, ("@player", id), ("@limit", MaxRows));
            Table(html, ["Received", "Receipt", "Price", "Currency", "Kind", "Started by"], payments, "payment", r => r[1]);

            html.Append("<h3>Events</h3>");
            // Events stored without a player, as performance reports do, have a NULL player_id and
            // match no section here.
            var events = Query(connection, transaction, """
                SELECT received_at, kind, detail FROM player_events WHERE player_id = @player ORDER BY id DESC LIMIT @limit
                """, ("@player", id), ("@limit", MaxRows));
            Table(html, ["Received", "Kind", "Detail"], events, "event", r => r[1]);
            html.Append("</section>");
        }

        // These reports carry no player id, so they are listed once, after the player sections.
        var performance = Query(connection, transaction, """
            SELECT received_at, device_model, device_os, quality_setting, initial_fps, final_fps
            FROM performance_reports ORDER BY id DESC LIMIT @limit
            """, ("@limit", MaxRows));
        html.Append("<h2>Performance reports</h2>");
        Table(html, ["Received", "Device", "OS", "Quality", "Initial fps", "Final fps"], performance, "performance", r => r[3]);
        html.Append("</body></html>");
        return html.ToString();
    });

    /// <summary>
    /// HtmlEncode also escapes quotes, which is what lets the result stand inside the quoted
    /// data-key attribute as well as in element text.
    /// </summary>
    private static string Encode(object? value) => WebUtility.HtmlEncode(Readable(value));

    // Stored times are round-trip texts; a developer reads them to the second.
    private static string Readable(object? value)
    {
        var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
        // The length and the T at index 10 are checked first, so most ordinary text skips the
        // parse. An offset is converted to UTC: a time ending in T10:20:30+02:00 is shown as
        // 08:20:30.
        return text.Length >= 20 && text[10] == 'T' && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)
            ? time.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            : text;
    }

    /// <summary>"Rewarded Video ×2 (network), …" from a snapshot's impression JSON; the raw text when it is not that shape.</summary>
    private static string Impressions(string? json)
    {
        if (string.IsNullOrEmpty(json) || json == "{}")
        {
            return "none";
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("impressionDataList", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return json;
            }

            // The join must finish inside this method, since the elements become unusable once the
            // document is disposed. An entry {"f":"A","n":"B"} gives "A ×? (B)", and an empty
            // array gives an empty text.
            return string.Join(", ", list.EnumerateArray().Select(i =>
                $"{Text(i, "f")} ×{(i.TryGetProperty("c", out var c) ? c.ToString() : "?")} ({Text(i, "n")})"));
        }
        catch (JsonException)
        {
            return json;
        }
    }

    private static string Text(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v) ? v.ToString() : "?";

    /// <summary>
    /// The argument kind is written into the markup unencoded, so pass a fixed word; "session"
    /// gives the table class "sessions" and the row class "session".
    /// </summary>
    private static void Table(StringBuilder html, string[] headers, List<object?[]> rows, string kind, Func<object?[], object?> dataKey)
    {
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">Nothing yet.</p>");
            return;
        }

        html.Append(CultureInfo.InvariantCulture, $"<table class=\"{kind}s\"><thead><tr>");
        foreach (var h in headers)
        {
            html.Append("<th>").Append(Encode(h)).Append("</th>");
        }

        html.Append("</tr></thead><tbody>");
        foreach (var row in rows)
        {
            html.Append(CultureInfo.InvariantCulture, $"<tr class=\"{kind}\" data-key=\"{Encode(dataKey(row))}\">");
            foreach (var cell in row)
            {
                var text = Encode(cell);
                // The match is on the encoded text of a cell in any column, so the words the SQL
                // produces for state and outcome must stay the same as these. Length is counted
                // after encoding too: 36 letters and one quote become 42 characters and get the
                // mono class.
                var css = text switch
                {
                    "confirmed" or "won" => " class=\"ok\"",
                    "accepted" => " class=\"wait\"",
                    _ => text.Length > 40 ? " class=\"mono\"" : string.Empty,
                };
                html.Append("<td").Append(css).Append('>').Append(text).Append("</td>");
            }

            html.Append("</tr>");
        }

        html.Append("</tbody></table>");
    }

    private static List<object?[]> Query(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object? Value)[] parameters) =>
        GmDatabase.Query(connection, transaction, sql, parameters);
}
