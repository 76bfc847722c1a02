namespace Banknotes.Components;

/// <summary>
/// Writes "{name} {count}/{required}", the line of a count toward its requirement, into a caller's
/// buffer. Each piece is copied or formatted straight into it (<c>int.TryFormat</c>), nothing in
/// between: an interpolated-string handler in its place still allocated on the frame loop in some runs
/// just after start, while the count labels change with every swipe.
/// </summary>
public static class CountText
{
    /// <summary>Writes the line; returns its length, or throws when <paramref name="destination"/> is too short.</summary>
    public static int Write(Span<char> destination, ReadOnlySpan<char> name, int count, int required, IFormatProvider? provider)
    {
        var n = 0;
        if (!Append(destination, ref n, name) || !Append(destination, ref n, " ")
            || !count.TryFormat(destination[n..], out var a, default, provider) || !Append(destination, ref n, a, "/")
            || !required.TryFormat(destination[n..], out var b, default, provider))
        {
            throw new ArgumentException("The buffer is shorter than the line needs.", nameof(destination));
        }

        return n + b;
    }

    private static bool Append(Span<char> destination, ref int n, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(destination[n..])) return false;
        n += text.Length;
        return true;
    }

    private static bool Append(Span<char> destination, ref int n, int written, ReadOnlySpan<char> text)
    {
        n += written;
        return Append(destination, ref n, text);
    }
}
