using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Banknotes.LocalBackend.Api;

/// <summary>
/// Reads a multipart/form-data body in one piece and splits it into its fields, with the rules and limits
/// of the framework's form reader (FormFeature over MultipartReader, with <see cref="FormOptions"/>): a
/// section named by "Content-Disposition: form-data; name=..." is a field, a section with a file name is
/// a file (counted, not kept), another disposition is skipped and a section without one is refused; a
/// value is decoded by its section's charset, UTF-8 without one. The whole body is at most the request's
/// bound, so it is read at once rather than streamed section by section; a body that breaks the format
/// throws <see cref="InvalidDataException"/>. Two bounds are this reader's own: of a key's length and of a
/// value's (the framework bounds neither in a multipart form).
/// </summary>
internal static class MultipartForm
{
    private static ReadOnlySpan<byte> CrLf => "\r\n"u8;

    /// <summary>The media type of a multipart form, or null for any other body.</summary>
    public static MediaTypeHeaderValue? Multipart(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var mediaType) &&
        mediaType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
            ? mediaType
            : null;

    public static async Task<List<KeyValuePair<string, string>>> ReadAsync(
        HttpRequest request, MediaTypeHeaderValue mediaType, FormOptions limits, CancellationToken ct)
    {
        // As the framework's reader: a body declared empty is an empty form, with a boundary or without.
        if (request.ContentLength == 0) return [];
        var boundary = Boundary(mediaType, limits.MultipartBoundaryLengthLimit);
        var reader = request.BodyReader;
        while (true)
        {
            var result = await reader.ReadAsync(ct);
            var body = result.Buffer;
            if (body.Length > limits.MultipartBodyLengthLimit)
            {
                reader.AdvanceTo(body.Start, body.End);
                throw new InvalidDataException($"Multipart body length limit {limits.MultipartBodyLengthLimit} exceeded.");
            }
            if (!result.IsCompleted)
            {
                reader.AdvanceTo(body.Start, body.End);
                continue;
            }
            try
            {
                return Parse(body, boundary, limits);
            }
            finally
            {
                reader.AdvanceTo(body.End);
            }
        }
    }

    private static string Boundary(MediaTypeHeaderValue mediaType, int lengthLimit)
    {
        var boundary = HeaderUtilities.RemoveQuotes(mediaType.Boundary);
        if (boundary.Length == 0) throw new InvalidDataException("Missing content-type boundary.");
        if (boundary.Length > lengthLimit) throw new InvalidDataException($"Multipart boundary length limit {lengthLimit} exceeded.");
        return boundary.ToString();
    }

    private static List<KeyValuePair<string, string>> Parse(ReadOnlySequence<byte> body, string boundary, FormOptions limits)
    {
        if (body.IsSingleSegment) return Parse(body.FirstSpan, boundary, limits);
        var copy = ArrayPool<byte>.Shared.Rent((int)body.Length);
        try
        {
            body.CopyTo(copy);
            return Parse(copy.AsSpan(0, (int)body.Length), boundary, limits);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>
    /// Splits <paramref name="body"/> at its boundaries as the framework's reader does: the first "--boundary"
    /// needs no line break before it, each later one is "\r\n--boundary"; the rest of a boundary line is
    /// "--" after the last part and anything else otherwise. A line is bounded as the framework's line
    /// reader bounds it: its bytes up to its carriage return. The preamble before the first boundary and
    /// the epilogue after the last boundary line are bounded as part headers are.
    /// </summary>
    internal static List<KeyValuePair<string, string>> Parse(ReadOnlySpan<byte> body, string boundary, FormOptions limits)
    {
        Span<byte> delimiterBytes = stackalloc byte[boundary.Length * 3 + 4];
        var delimiterLength = Encoding.UTF8.GetBytes("\r\n--" + boundary, delimiterBytes);
        ReadOnlySpan<byte> delimiter = delimiterBytes[..delimiterLength];
        ReadOnlySpan<byte> dashBoundary = delimiter[2..];

        var at = body.IndexOf(dashBoundary);
        if ((at < 0 ? body.Length : at) > limits.MultipartHeadersLengthLimit)
            throw new InvalidDataException($"Multipart body length limit {limits.MultipartHeadersLengthLimit} exceeded.");
        if (at < 0) throw UnexpectedEnd();
        var position = at + dashBoundary.Length;

        var fields = new List<KeyValuePair<string, string>>(4);
        var sections = 0;
        while (!EndsBoundaryLine(body, ref position))
        {
            var (disposition, contentType) = ReadHeaders(body, ref position, limits);
            if (++sections > limits.ValueCountLimit)
                throw new InvalidDataException($"Form value count limit {limits.ValueCountLimit} exceeded.");
            if (disposition is null || !ContentDispositionHeaderValue.TryParse(disposition, out var parsed))
                throw new InvalidDataException($"Form section has invalid Content-Disposition value: {disposition}");

            var end = body[position..].IndexOf(delimiter);
            if (end < 0) throw UnexpectedEnd();
            var content = body.Slice(position, end);
            position += end + delimiter.Length;

            // A file is counted as a section, not kept; another disposition is skipped.
            if (parsed.IsFileDisposition() || !parsed.IsFormDisposition()) continue;

            // The framework bounds neither keys nor values of a multipart form: these two bounds are ours.
            var key = HeaderUtilities.RemoveQuotes(parsed.Name);
            if (key.Length > limits.KeyLengthLimit)
                throw new InvalidDataException($"Form key length limit {limits.KeyLengthLimit} exceeded.");
            if (content.Length > limits.ValueLengthLimit)
                throw new InvalidDataException($"Form value length limit {limits.ValueLengthLimit} exceeded.");
            fields.Add(new(key.ToString(), Decode(content, contentType)));
        }
        if (body.Length - position > limits.MultipartHeadersLengthLimit)
            throw new InvalidDataException($"The stream exceeded the data limit {limits.MultipartHeadersLengthLimit}.");
        return fields;
    }

    /// <summary>
    /// Reads the rest of a boundary line, up to its line break or the end of the body: true when it is "--"
    /// (white space around it aside), the last boundary.
    /// </summary>
    private static bool EndsBoundaryLine(ReadOnlySpan<byte> body, ref int position)
    {
        var rest = body[position..];
        var lineEnd = rest.IndexOf(CrLf);
        if ((lineEnd < 0 ? rest.Length : lineEnd + 1) > BoundaryLineLimit)
            throw new InvalidDataException($"Line length limit {BoundaryLineLimit} exceeded.");
        var line = rest[..(lineEnd < 0 ? rest.Length : lineEnd)];
        position += lineEnd < 0 ? rest.Length : lineEnd + 2;
        if (line.IsEmpty) return false;
        if (line.SequenceEqual("--"u8)) return true;
        return Encoding.UTF8.GetString(line).Trim() == "--";
    }

    private const int BoundaryLineLimit = 100;

    /// <summary>
    /// The section's header lines up to the empty one, with the framework's bounds: each line, up to its
    /// carriage return, within what is left of the bound, where each line before it counts by its
    /// characters without its line break; at most the count bound of distinct names. Only two headers matter to a form; one given twice reads as
    /// its values joined by commas.
    /// </summary>
    private static (string? Disposition, string? ContentType) ReadHeaders(ReadOnlySpan<byte> body, ref int position, FormOptions limits)
    {
        string? disposition = null, contentType = null;
        var start = position;
        var total = 0;
        var lines = 0;
        while (true)
        {
            var rest = body[position..];
            var lineEnd = rest.IndexOf(CrLf);
            var left = limits.MultipartHeadersLengthLimit - total;
            if ((lineEnd < 0 ? rest.Length : lineEnd + 1) > left)
                throw new InvalidDataException($"Line length limit {left} exceeded.");
            if (lineEnd < 0) throw UnexpectedEnd();
            var line = rest[..lineEnd];
            position += lineEnd + 2;
            if (line.IsEmpty) return (disposition, contentType);
            total += Encoding.UTF8.GetCharCount(line);
            var colon = line.IndexOf((byte)':');
            if (colon <= 0) throw new InvalidDataException($"Invalid header line: {Encoding.UTF8.GetString(line)}");
            if (++lines > limits.MultipartHeadersCountLimit && DistinctNames(body[start..position]) > limits.MultipartHeadersCountLimit)
                throw new InvalidDataException($"Multipart headers count limit {limits.MultipartHeadersCountLimit} exceeded.");
            var name = line[..colon];
            if (Ascii.EqualsIgnoreCase(name, "Content-Disposition"u8)) disposition = Joined(disposition, line[(colon + 1)..]);
            else if (Ascii.EqualsIgnoreCase(name, "Content-Type"u8)) contentType = Joined(contentType, line[(colon + 1)..]);
        }
    }

    private static string Joined(string? values, ReadOnlySpan<byte> value)
    {
        var text = Encoding.UTF8.GetString(value).Trim();
        return values is null ? text : values + "," + text;
    }

    /// <summary>The distinct header names (of any case) among complete header lines.</summary>
    private static int DistinctNames(ReadOnlySpan<byte> headers)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var range in headers.Split(CrLf))
        {
            var line = headers[range];
            var colon = line.IndexOf((byte)':');
            if (colon > 0) names.Add(Encoding.UTF8.GetString(line[..colon]));
        }
        return names.Count;
    }

    /// <summary>
    /// By the section's charset, UTF-8 without one or with one unknown here; UTF-7 is refused, as the
    /// framework's reader refuses it. A byte order mark of the charset is dropped; another one (UTF-8,
    /// UTF-16 or UTF-32 of either order) names the encoding instead, as a <see cref="StreamReader"/> reads it.
    /// </summary>
    private static string Decode(ReadOnlySpan<byte> content, string? contentType)
    {
        var encoding = Encoding.UTF8;
        // Most parts name no charset or UTF-8 ("text/plain; charset=utf-8"): read without parsing the type.
        if (contentType is not null && !contentType.EndsWith("charset=utf-8", StringComparison.OrdinalIgnoreCase) &&
            MediaTypeHeaderValue.TryParse(contentType, out var mediaType))
        {
            try
            {
                encoding = mediaType.Encoding ?? Encoding.UTF8;
            }
            catch (NotSupportedException)
            {
                throw new InvalidDataException($"The charset \"{mediaType.Charset}\" is not supported.");
            }
        }
        var preamble = encoding.Preamble;
        if (!preamble.IsEmpty && content.StartsWith(preamble)) return encoding.GetString(content[preamble.Length..]);
        if (content.Length < 2) return encoding.GetString(content);
        return content switch
        {
            [0xFE, 0xFF, ..] => Encoding.BigEndianUnicode.GetString(content[2..]),
            [0xFF, 0xFE, 0, 0, ..] => Encoding.UTF32.GetString(content[4..]),
            [0xFF, 0xFE, ..] => Encoding.Unicode.GetString(content[2..]),
            [0xEF, 0xBB, 0xBF, ..] => Encoding.UTF8.GetString(content[3..]),
            [0, 0, 0xFE, 0xFF, ..] => BigEndianUtf32.GetString(content[4..]),
            _ => encoding.GetString(content),
        };
    }

    private static readonly Encoding BigEndianUtf32 = new UTF32Encoding(bigEndian: true, byteOrderMark: true);

    private static InvalidDataException InvalidDisposition(ReadOnlySpan<byte> value) =>
        new($"Form section has invalid Content-Disposition value: {Encoding.UTF8.GetString(value)}");

    private static InvalidDataException UnexpectedEnd() =>
        new("Unexpected end of the multipart body: a section or its closing boundary is missing.");
}
