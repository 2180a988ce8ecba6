using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Builds an interpolated string with the invariant culture. Log methods take it, so every <c>Log.Info($"…")</c>
/// writes numbers and dates the same way on every player's machine ("0.5", not "0,5"): log lines are read by
/// tools and tests, not by players.
/// </summary>
[InterpolatedStringHandler]
public ref struct InvariantText
{
    private DefaultInterpolatedStringHandler _inner;

    /// <summary>Called by the compiler for an interpolated string argument.</summary>
    public InvariantText(int literalLength, int formattedCount) =>
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);

    /// <summary>Called by the compiler for the literal parts.</summary>
    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    /// <summary>Called by the compiler for each hole, formatted with the invariant culture.</summary>
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    /// <inheritdoc cref="AppendFormatted{T}(T)"/>
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    /// <inheritdoc cref="AppendFormatted{T}(T)"/>
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    /// <inheritdoc cref="AppendFormatted{T}(T)"/>
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    /// <inheritdoc cref="AppendFormatted{T}(T)"/>
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    /// <inheritdoc cref="AppendFormatted{T}(T)"/>
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>The text built; the builder is spent afterwards.</summary>
    public string ToStringAndClear() => _inner.ToStringAndClear();
}
