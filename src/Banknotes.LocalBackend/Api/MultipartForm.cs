using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Banknotes.LocalBackend.Api;

/// <summary>
/// Reads a multipart/form-data body in one piece and splits it into its fields, with the framework's
/// rules and limits (<see cref="FormOptions"/>): a section named by "Content-Disposition: form-data;
/// name=..." is a field, a section with a file name is a file (counted, not kept), another disposition
/// is skipped and a section without one is refused; a value is decoded by its section's charset, UTF-8 without one. The whole body is at most
/// the request's bound, so it is read at once rather than streamed section by section; a body that breaks
/// the format throws <see cref="InvalidDataException"/>.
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

    /// <summary>Splits <paramref name="body"/> at "--boundary" lines; what comes before the first is a preamble.</summary>
    internal static List<KeyValuePair<string, string>> Parse(ReadOnlySpan<byte> body, string boundary, FormOptions limits)
    {
        Span<byte> delimiterBytes = stackalloc byte[boundary.Length * 3 + 4];
        var delimiterLength = Encoding.UTF8.GetBytes("\r\n--" + boundary, delimiterBytes);
        ReadOnlySpan<byte> delimiter = delimiterBytes[..delimiterLength];
        ReadOnlySpan<byte> dashBoundary = delimiter[2..];

        // The first boundary may open the body or follow a preamble line.
        int position;
        if (body.StartsWith(dashBoundary)) position = dashBoundary.Length;
        else
        {
            var at = body.IndexOf(delimiter);
            if (at < 0) throw UnexpectedEnd();
            position = at + delimiter.Length;
        }

        var fields = new List<KeyValuePair<string, string>>(4);
        var files = 0;
        while (true)
        {
            var rest = body[position..];
            if (rest.StartsWith("--"u8)) return fields;
            // Transport padding, then the end of the boundary line.
            var padding = 0;
            while (padding < rest.Length && rest[padding] is (byte)' ' or (byte)'\t') padding++;
            if (!rest[padding..].StartsWith(CrLf)) throw UnexpectedEnd();
            position += padding + 2;

            var (disposition, contentType) = ReadHeaders(body, ref position, limits);

            var end = body[position..].IndexOf(delimiter);
            if (end < 0) throw UnexpectedEnd();
            var content = body.Slice(position, end);
            position += end + delimiter.Length;

            if (disposition.IsFileDisposition())
            {
                if (++files + fields.Count > limits.ValueCountLimit)
                    throw new InvalidDataException($"Form value count limit {limits.ValueCountLimit} exceeded.");
                continue;
            }
            if (!disposition.IsFormDisposition()) continue;

            var key = HeaderUtilities.RemoveQuotes(disposition.Name);
            if (key.Length > limits.KeyLengthLimit)
                throw new InvalidDataException($"Form key length limit {limits.KeyLengthLimit} exceeded.");
            if (content.Length > limits.ValueLengthLimit)
                throw new InvalidDataException($"Multipart body length limit {limits.ValueLengthLimit} exceeded.");
            if (fields.Count + files >= limits.ValueCountLimit)
                throw new InvalidDataException($"Form value count limit {limits.ValueCountLimit} exceeded.");
            fields.Add(new(key.ToString(), Decode(content, contentType)));
        }
    }

    /// <summary>The section's header lines up to the empty one; only two of them matter to a form.</summary>
    private static (ContentDispositionHeaderValue Disposition, string? ContentType) ReadHeaders(
        ReadOnlySpan<byte> body, ref int position, FormOptions limits)
    {
        ContentDispositionHeaderValue? disposition = null;
        string? contentType = null;
        var start = position;
        var count = 0;
        while (true)
        {
            var rest = body[position..];
            var lineEnd = rest.IndexOf(CrLf);
            var length = position + (lineEnd < 0 ? rest.Length : lineEnd) - start;
            if (length > limits.MultipartHeadersLengthLimit)
                throw new InvalidDataException($"Multipart headers length limit {limits.MultipartHeadersLengthLimit} exceeded.");
            if (lineEnd < 0) throw UnexpectedEnd();
            var line = rest[..lineEnd];
            position += lineEnd + 2;
            if (line.IsEmpty) return (disposition ?? throw InvalidDisposition(default), contentType);
            if (++count > limits.MultipartHeadersCountLimit)
                throw new InvalidDataException($"Multipart headers count limit {limits.MultipartHeadersCountLimit} exceeded.");
            var colon = line.IndexOf((byte)':');
            if (colon <= 0) throw new InvalidDataException($"Invalid header line: {Encoding.UTF8.GetString(line)}");
            var name = line[..colon].Trim(" \t"u8);
            var value = line[(colon + 1)..].Trim(" \t"u8);
            if (Ascii.EqualsIgnoreCase(name, "Content-Disposition"u8))
            {
                // Given twice, it names no one field.
                disposition = disposition is null &&
                              ContentDispositionHeaderValue.TryParse(Encoding.UTF8.GetString(value), out var parsed)
                    ? parsed
                    : throw InvalidDisposition(value);
            }
            else if (Ascii.EqualsIgnoreCase(name, "Content-Type"u8))
            {
                contentType = Encoding.UTF8.GetString(value);
            }
        }
    }

    /// <summary>By the section's charset (UTF-8 without one, and for UTF-7); a byte order mark is dropped.</summary>
    private static string Decode(ReadOnlySpan<byte> content, string? contentType)
    {
        var encoding = Encoding.UTF8;
        // Most parts name no charset or UTF-8 ("text/plain; charset=utf-8"): read without parsing the type.
        if (contentType is not null && !contentType.EndsWith("charset=utf-8", StringComparison.OrdinalIgnoreCase) &&
            MediaTypeHeaderValue.TryParse(contentType, out var mediaType) &&
            mediaType.Encoding is { } declared
#pragma warning disable SYSLIB0001 // UTF-7 is refused, as the framework's form reader does.
            && declared is not UTF7Encoding)
#pragma warning restore SYSLIB0001
            encoding = declared;
        var preamble = encoding.Preamble;
        if (!preamble.IsEmpty && content.StartsWith(preamble)) content = content[preamble.Length..];
        else if (content.StartsWith(Encoding.UTF8.Preamble)) { content = content[3..]; encoding = Encoding.UTF8; }
        return encoding.GetString(content);
    }

    private static InvalidDataException InvalidDisposition(ReadOnlySpan<byte> value) =>
        new($"Form section has invalid Content-Disposition value: {Encoding.UTF8.GetString(value)}");

    private static InvalidDataException UnexpectedEnd() =>
        new("Unexpected end of the multipart body: a section or its closing boundary is missing.");
}
