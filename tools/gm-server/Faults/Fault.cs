/*
 * Describes one planned failure and reads it from the short text form an operator types. Parse
 * cuts the text from its end, first the count, then the path, then the argument, and the mode name
 * decides how the argument is used. FaultPlan keeps the resulting records, and GmResponder acts on
 * those that concern a request.
 */
namespace GmServer;

/// <summary>One failure to play: for every path or one, for a number of requests or until cleared.</summary>
public sealed record Fault(FaultMode Mode, string? Path = null, int Value = 0, IReadOnlyList<string>? Fields = null, int? Count = null)
{
    /// <summary>
    /// Leaves out the path and count, which FaultPlan.Active appends itself. A value of 0 is not
    /// shown: a 30-second delay gives "Delay:30", garbage just "Garbage", and retry-after with 30
    /// gives "RetryAfter:429:30".
    /// </summary>
    public override string ToString() => Mode + (Value != 0 ? ":" + Value : string.Empty) + (Fields is { Count: > 0 } ? ":" + string.Join(',', Fields) : string.Empty);

    /// <summary>
    /// Reads "mode[:value][@path][*count]", for example "delay:30", "status:500@/initialize", "missing:playerId,gameSettings*1",
    /// "retry-after:30@/initialize*1" (the value is sent as it stands: seconds, an HTTP date, or anything to test with).
    /// </summary>
    /// <exception cref="FormatException">The text names no known failure.</exception>
    public static Fault Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rest = text.Trim();
        int? count = null;
        // For "status:500@/initialize*1" this takes off the count 1, then the path "/initialize",
        // and leaves "status:500". Without '*' the count stays null and the failure is played
        // until cleared.
        var star = rest.LastIndexOf('*');
        if (star >= 0)
        {
            count = int.TryParse(rest[(star + 1)..], out var c) && c > 0 ? c : throw new FormatException($"\"{text}\": the count after '*' must be a positive number.");
            rest = rest[..star];
        }

        string? path = null;
        var at = rest.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            path = rest[(at + 1)..];
            rest = rest[..at];
        }

        // Only the first colon splits, so a retry-after value that is an HTTP date keeps the
        // colons in its time.
        var colon = rest.IndexOf(':', StringComparison.Ordinal);
        var name = colon >= 0 ? rest[..colon] : rest;
        var argument = colon >= 0 ? rest[(colon + 1)..] : string.Empty;
        // Called only by the modes that need a number, so "garbage" or "abort" without an argument
        // does not throw.
        int Number() => int.TryParse(argument, out var n) ? n : throw new FormatException($"\"{text}\": {name} needs a number.");
        // "none" drops the count and "refuse" drops both path and count, since it concerns the
        // whole port. A bare "huge" means 2 MiB.
        return name.ToLowerInvariant() switch
        {
            "none" => new Fault(FaultMode.None, path),
            "delay" => new Fault(FaultMode.Delay, path, Number(), null, count),
            "status" => new Fault(FaultMode.Status, path, Number(), null, count),
            "garbage" => new Fault(FaultMode.Garbage, path, 0, null, count),
            "code" or "returncode" => new Fault(FaultMode.ReturnCode, path, Number(), null, count),
            "missing" => new Fault(FaultMode.MissingFields, path, 0, argument.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), count),
            "abort" => new Fault(FaultMode.Abort, path, 0, null, count),
            "refuse" => new Fault(FaultMode.Refuse, null, Number()),
            "huge" => new Fault(FaultMode.Huge, path, argument.Length == 0 ? 2 : Number(), null, count),
            "retry-after" => new Fault(FaultMode.RetryAfter, path, 429, [argument.Length > 0 ? argument.Trim() : throw new FormatException($"\"{text}\": retry-after needs a value.")], count),
            _ => throw new FormatException($"\"{text}\": unknown failure \"{name}\" (none, delay, status, garbage, code, missing, huge, abort, refuse, retry-after)."),
        };
    }
}
