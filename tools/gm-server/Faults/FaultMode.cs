namespace GmServer;

/// <summary>The ways the server can be told to fail.</summary>
public enum FaultMode
{
    /// <summary>Answer normally.</summary>
    None,

    /// <summary>Wait <see cref="Fault.Value"/> seconds before answering (past a client's time-out).</summary>
    Delay,

    /// <summary>Answer with HTTP status <see cref="Fault.Value"/>.</summary>
    Status,

    /// <summary>Answer 200 with a body that is not JSON.</summary>
    Garbage,

    /// <summary>Answer 200 with "ServerReturnCode" <see cref="Fault.Value"/>.</summary>
    ReturnCode,

    /// <summary>Answer normally but leave out <see cref="Fault.Fields"/>.</summary>
    MissingFields,

    /// <summary>Answer 200 with a body of <see cref="Fault.Value"/> MiB (2 when not given) that starts like a success.</summary>
    Huge,

    /// <summary>Close the port for <see cref="Fault.Value"/> seconds, so connections are refused; not a per-request failure.</summary>
    Refuse,

    /// <summary>Drop the connection without an answer.</summary>
    Abort,

    /// <summary>Answer 429 with a "Retry-After" header of <see cref="Fault.Fields"/>' one value.</summary>
    RetryAfter,
}
