/*
 * Runs handwritten multipart bodies through two form readers and compares the outcomes. Body puts
 * the bytes together, and Bodies lists the cases built with it and the helpers around it. For each
 * case Framework and Backend wrap the bytes in a request of their own from Context, read it under
 * the shared Limits and return the fields in one common shape, or null for a refusal. Show turns
 * that into text for the first theory to compare, so no case states its right answer. The second
 * theory covers limits where the readers are expected to part.
 */
using System.Text;
using Banknotes.LocalBackend.Api;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Banknotes.LocalBackend.Tests;

/// <summary>
/// The backend's multipart reader against the framework's form reader (<see cref="FormFeature"/> over
/// <c>MultipartReader</c>), with the backend's limits: the same body gives the same fields, or both refuse
/// it. The deliberate differences are the per-key and per-value limits (docs/local-backend.md, "Forms"),
/// which only the backend applies.
/// </summary>
public class MultipartRulesTests
{
    /// <summary>
    /// One value in Bodies holds two dashes and this text less its last letter, as a near miss of
    /// the delimiter, so the two must change together.
    /// </summary>
    private const string B = "x-boundary";

    /// <summary>
    /// One instance serves both readers, so a difference between them comes from the readers and
    /// not from their settings.
    /// </summary>
    private static readonly FormOptions Limits = Limited();

    private static FormOptions Limited()
    {
        var options = new FormOptions();
        // Form.Configure fills in the limits, so none is copied here. Bodies does hold literal
        // counts and sizes placed around limits: after a change the comparison can still pass
        // while those rows no longer stand at an edge, so they need moving along with it.
        Form.Configure(options, new LocalBackendOptions().MaxRequestBodyBytes);
        return options;
    }

    /// <summary>A body written piece by piece: text in ASCII, values in the encoding given.</summary>
    private sealed class Body
    {
        /// <summary>
        /// Holds the body in the order of the calls. Nothing checks that it is well formed, which
        /// lets a case leave out a boundary or break a header.
        /// </summary>
        private readonly List<byte> _bytes = new();

        public Body Text(string text) => Bytes(Encoding.Latin1.GetBytes(text));

        /// <summary>
        /// Changes this body and returns it, so calls chain; each case therefore starts from a new
        /// one.
        /// </summary>
        public Body Bytes(params byte[] bytes)
        {
            _bytes.AddRange(bytes);
            return this;
        }

        public Body Value(string text, Encoding encoding) => Bytes(encoding.GetBytes(text));

        /// <summary>A part with its headers and a value given as bytes.</summary>
        public Body Part(string headers, params byte[] value) => Text($"--{B}\r\n{headers}\r\n\r\n").Bytes(value).Text("\r\n");

        /// <summary>
        /// The name goes between the quotes without escaping, so a quote or a line break in it
        /// would change the header. The value is UTF-8, and no Content-Type says so.
        /// </summary>
        public Body Field(string name, string value) => Part($"Content-Disposition: form-data; name=\"{name}\"", Encoding.UTF8.GetBytes(value));

        /// <summary>
        /// Cases about the last line, or about a body cut short, leave this call out and write the
        /// end themselves with Text, if at all.
        /// </summary>
        public Body Close() => Text($"--{B}--\r\n");

        public byte[] ToArray() => _bytes.ToArray();
    }

    private static Body New() => new();

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// GetBytes never writes a byte order mark, so it is put in front only when asked for: "ab" in
    /// Encoding.Unicode gives 61 00 62 00, and FF FE 61 00 62 00 with bom. The mark and the
    /// declared charset can thus disagree, as several rows want.
    /// </summary>
    private static byte[] Encoded(Encoding encoding, string text, bool bom = false) =>
        (bom ? encoding.GetPreamble() : []).Concat(encoding.GetBytes(text)).ToArray();

    /// <summary>
    /// Makes a complete form of one field, v. The content type is copied in unchanged, so a row can
    /// give a charset that is quoted, empty, unknown or malformed.
    /// </summary>
    private static byte[] Typed(string contentType, byte[] value) =>
        New().Part($"Content-Disposition: form-data; name=v\r\nContent-Type: {contentType}", value).Close().ToArray();

    /// <summary>
    /// Writes parts with distinct names and their index as value, so ManyFields(2) holds f0 with 0
    /// and f1 with 1. The closing boundary is left to the caller, who may add more parts first.
    /// </summary>
    private static string ManyFields(int count, string name = "f") =>
        string.Concat(Enumerable.Range(0, count).Select(i => $"--{B}\r\nContent-Disposition: form-data; name={name}{i}\r\n\r\n{i}\r\n"));

    /// <summary>
    /// A row is a label for the failure message and a whole body. Rows at a bound and just beyond
    /// it are one character apart. After the boundary, 99 blanks make 99 characters, and so do the
    /// two closing dashes with 97 blanks. The preamble and epilogue pairs make 8192 and 8193 bytes,
    /// the preamble's line break included. For the part headers, the two lines hold 38 and 8
    /// characters before the run of h, so 8 * 1024 - 47 of them make 8191 without line breaks, and
    /// the next row makes 8192.
    /// </summary>
    public static TheoryData<string, byte[]> Bodies => new()
    {
        { "quoted and bare names", New().Field("a", "1").Part("Content-Disposition: form-data; name=b", Ascii("2")).Close().ToArray() },
        { "a preamble and an epilogue", New().Text("preamble\r\n").Field("a", "1").Close().Text("epilogue").ToArray() },
        { "a preamble without a line break before the boundary", New().Text("preamble").Field("a", "1").Close().ToArray() },
        { "a boundary line with padding", New().Text($"--{B} \t\r\nContent-Disposition: form-data; name=a\r\n\r\n1\r\n").Close().ToArray() },
        { "header names of any case, values padded", New().Part("content-DISPOSITION:   form-data; name=a  ", Ascii("1")).Close().ToArray() },
        { "a file part is not a field", New().Part("Content-Disposition: form-data; name=a; filename=a.txt", Ascii("9")).Field("b", "2").Close().ToArray() },
        { "another disposition is skipped", New().Part("Content-Disposition: attachment; name=a", Ascii("9")).Field("b", "2").Close().ToArray() },
        { "a disposition without a name", New().Part("Content-Disposition: form-data", Ascii("9")).Close().ToArray() },
        { "a part without a disposition", New().Part("Content-Type: text/plain", Ascii("9")).Field("b", "2").Close().ToArray() },
        { "a disposition given twice", New().Part("Content-Disposition: form-data; name=a\r\nContent-Disposition: form-data; name=b", Ascii("9")).Close().ToArray() },
        { "a disposition that does not parse", New().Part("Content-Disposition: ;;", Ascii("9")).Close().ToArray() },
        { "a header line without a colon", New().Part("Content-Disposition form-data; name=a", Ascii("5")).Close().ToArray() },
        { "the same name twice, of another case", New().Field("a", "1").Field("A", "2").Close().ToArray() },
        { "an empty value and an empty form", New().Field("a", "").Close().ToArray() },
        { "no part at all", New().Close().ToArray() },
        { "a value with line breaks and dashes inside", New().Field("a", "x\r\n-\r\n--x-boundar\r\ny").Close().ToArray() },
        { "a value that is not UTF-8", New().Part("Content-Disposition: form-data; name=a", 0x41, 0xFF, 0xC3, 0x28, 0xE2, 0x82).Close().ToArray() },
        { "a preamble at its bound", New().Text(new string('p', 8 * 1024 - 2) + "\r\n").Field("a", "1").Close().ToArray() },
        { "a preamble beyond its bound", New().Text(new string('p', 8 * 1024 - 1) + "\r\n").Field("a", "1").Close().ToArray() },
        { "an epilogue at its bound", New().Field("a", "1").Close().Text(new string('e', 8 * 1024)).ToArray() },
        { "an epilogue beyond its bound", New().Field("a", "1").Close().Text(new string('e', 8 * 1024 + 1)).ToArray() },
        { "the last boundary without a line break", New().Field("a", "1").Text($"--{B}--").ToArray() },
        { "the last boundary with white space around its dashes", New().Field("a", "1").Text($"--{B} --\t\r\nepilogue").ToArray() },
        { "the last boundary followed by more on its line", New().Field("a", "1").Text($"--{B}--epilogue\r\n").ToArray() },
        { "a boundary line with more after the boundary", New().Text($"--{B}zz\r\nContent-Disposition: form-data; name=a\r\n\r\n1\r\n").Close().ToArray() },
        { "a boundary line at its bound", New().Text($"--{B}{new string(' ', 99)}\r\nContent-Disposition: form-data; name=a\r\n\r\n1\r\n").Close().ToArray() },
        { "a boundary line beyond its bound", New().Text($"--{B}{new string(' ', 100)}\r\nContent-Disposition: form-data; name=a\r\n\r\n1\r\n").Close().ToArray() },
        { "the last boundary line at its bound", New().Field("a", "1").Text($"--{B}--{new string(' ', 97)}\r\n").ToArray() },
        { "the last boundary line beyond its bound", New().Field("a", "1").Text($"--{B}--{new string(' ', 98)}\r\n").ToArray() },
        { "a value holding the boundary with more after it", New().Field("a", $"1\r\n--{B}x").Close().ToArray() },
        { "lines ended by LF alone", Ascii($"--{B}\nContent-Disposition: form-data; name=a\n\n1\n--{B}--\n") },
        { "a header name with white space before its colon", New().Part("Content-Disposition : form-data; name=a", Ascii("1")).Close().ToArray() },
        { "a header name with white space before it", New().Part(" Content-Disposition: form-data; name=a", Ascii("1")).Close().ToArray() },
        { "a header value padded by other white space", New().Part("Content-Disposition:\vform-data; name=a\f", Ascii("1")).Close().ToArray() },
        { "a content type given twice", New().Part("Content-Disposition: form-data; name=a\r\nContent-Type: text/plain; charset=utf-16\r\nContent-Type: text/plain", Encoded(Encoding.Unicode, "ab")).Close().ToArray() },
        { "17 lines of one header name", New().Part("Content-Disposition: form-data; name=a" + string.Concat(Enumerable.Range(0, 16).Select(i => "\r\nX-Same: 1")), Ascii("1")).Close().ToArray() },
        { "part headers counted by their characters", New().Part("Content-Disposition: form-data; name=a\r\nX-Long: " + new string('я', 2000) + "\r\nX-More: " + new string('h', 6100), Ascii("1")).Close().ToArray() },
        { "no closing boundary", New().Field("a", "1").ToArray() },
        { "a part cut short", New().Field("a", "1").Text($"--{B}\r\nContent-Disposition: form-data; name=b\r\n\r\n17").ToArray() },
        { "headers without their empty line", New().Text($"--{B}\r\nContent-Disposition: form-data; name=a").ToArray() },
        { "no boundary in the body", Ascii("a=1&b=2") },
        { "an empty body", [] },
        { "32 fields", Ascii(ManyFields(32) + $"--{B}--\r\n") },
        { "33 fields", Ascii(ManyFields(33) + $"--{B}--\r\n") },
        { "31 fields and two files", New().Text(ManyFields(31)).Part("Content-Disposition: form-data; name=a; filename=a", Ascii("1")).Part("Content-Disposition: form-data; name=b; filename=b", Ascii("1")).Close().ToArray() },
        { "32 fields and a part of another disposition", New().Text(ManyFields(32)).Part("Content-Disposition: attachment; name=a", Ascii("1")).Close().ToArray() },
        { "part headers at their bound", New().Part("Content-Disposition: form-data; name=a\r\nX-Long: " + new string('h', 8 * 1024 - 47), Ascii("1")).Close().ToArray() },
        { "part headers just beyond their bound", New().Part("Content-Disposition: form-data; name=a\r\nX-Long: " + new string('h', 8 * 1024 - 46), Ascii("1")).Close().ToArray() },
        { "part headers beyond their bound", New().Part("Content-Disposition: form-data; name=a\r\nX-Long: " + new string('h', 9000), Ascii("1")).Close().ToArray() },
        { "16 part headers", New().Part("Content-Disposition: form-data; name=a" + string.Concat(Enumerable.Range(0, 15).Select(i => $"\r\nX-{i}: 1")), Ascii("1")).Close().ToArray() },
        { "17 part headers", New().Part("Content-Disposition: form-data; name=a" + string.Concat(Enumerable.Range(0, 16).Select(i => $"\r\nX-{i}: 1")), Ascii("1")).Close().ToArray() },
        // Charsets and byte order marks.
        { "charset utf-8", Typed("text/plain; charset=utf-8", Encoded(Encoding.UTF8, "Брольо")) },
        { "charset UTF-8, quoted", Typed("text/plain; charset=\"UTF-8\"", Encoded(Encoding.UTF8, "Брольо")) },
        { "a UTF-8 byte order mark", Typed("text/plain", Encoded(Encoding.UTF8, "Брольо", bom: true)) },
        { "charset utf-16 with its byte order mark", Typed("text/plain; charset=utf-16", Encoded(Encoding.Unicode, "Брольо", bom: true)) },
        { "charset utf-16 without a byte order mark", Typed("text/plain; charset=utf-16", Encoded(Encoding.Unicode, "Брольо")) },
        { "charset utf-16BE", Typed("text/plain; charset=utf-16BE", Encoded(Encoding.BigEndianUnicode, "Брольо")) },
        { "charset utf-16 and a UTF-8 byte order mark", Typed("text/plain; charset=utf-16", Encoded(Encoding.UTF8, "Брольо", bom: true)) },
        { "a UTF-16 byte order mark without a charset", Typed("text/plain", Encoded(Encoding.Unicode, "Брольо", bom: true)) },
        { "a big-endian UTF-16 byte order mark without a charset", Typed("text/plain", Encoded(Encoding.BigEndianUnicode, "Брольо", bom: true)) },
        { "a UTF-16 byte order mark and charset utf-8", Typed("text/plain; charset=utf-8", Encoded(Encoding.Unicode, "Брольо", bom: true)) },
        { "a UTF-32 byte order mark without a charset", Typed("text/plain", Encoded(Encoding.UTF32, "Брольо", bom: true)) },
        { "a big-endian UTF-32 byte order mark", Typed("text/plain", Encoded(new UTF32Encoding(bigEndian: true, byteOrderMark: true), "Брольо", bom: true)) },
        { "a UTF-16 byte order mark alone", Typed("text/plain", [0xFF, 0xFE]) },
        { "a value of one byte after a UTF-16 byte order mark", Typed("text/plain", [0xFF, 0xFE, 0x41]) },
        { "a cut UTF-8 byte order mark", Typed("text/plain", [0xEF, 0xBB]) },
        { "one byte", Typed("text/plain", [0xFF]) },
        { "charset utf-16 and one byte", Typed("text/plain; charset=utf-16", [0xFF]) },
        { "charset utf-16 and an odd byte", Typed("text/plain; charset=utf-16", [0x41, 0x00, 0x42]) },
        { "charset utf-32 and a UTF-16 byte order mark", Typed("text/plain; charset=utf-32", Encoded(Encoding.Unicode, "ab", bom: true)) },
        { "charset iso-8859-1", Typed("text/plain; charset=iso-8859-1", [0x63, 0x61, 0x66, 0xE9]) },
        { "charset us-ascii with a byte above 127", Typed("text/plain; charset=us-ascii", [0x61, 0xE9]) },
        { "charset windows-1251, not installed", Typed("text/plain; charset=windows-1251", [0xC1, 0xF0]) },
        { "an unknown charset", Typed("text/plain; charset=x-unknown", Encoded(Encoding.UTF8, "Брольо")) },
        { "an empty charset", Typed("text/plain; charset=", Encoded(Encoding.UTF8, "Брольо")) },
        { "a content type that does not parse", Typed("text/plain; charset", Encoded(Encoding.UTF8, "Брольо")) },
        { "charset utf-7", Typed("text/plain; charset=utf-7", Ascii("a+-b")) },
        { "charset utf-7, quoted: a charset unknown", Typed("text/plain; charset=\"utf-7\"", Ascii("a+-b")) },
        { "charset UTF-7", Typed("text/plain; charset=UTF-7", Ascii("a+-b")) },
        { "charset unicode-1-1-utf-7", Typed("text/plain; charset=unicode-1-1-utf-7", Ascii("a+-b")) },
        { "charset csUnicode11UTF7", Typed("text/plain; charset=csUnicode11UTF7", Ascii("a+-b")) },
        { "charset utf-7 on a file part", New().Part("Content-Disposition: form-data; name=a; filename=a\r\nContent-Type: text/plain; charset=utf-7", Ascii("1")).Close().ToArray() },
    };

    /// <summary>The fields by name (the first spelling of a name), each with its values in order; null when refused.</summary>
    private static async Task<List<(string Key, string[] Values)>?> Framework(byte[] body)
    {
        // Each reader gets a new request, since reading uses up the body stream.
        var context = Context(body);
        try
        {
            var form = await new FormFeature(context.Request, Limits).ReadFormAsync();
            // Enumerating the form gives only the fields; files are kept apart in form.Files, so a
            // file part leaves no trace in the result. A null value becomes an empty string to
            // match the shape Backend returns.
            return form.Select(f => (f.Key, f.Value.Select(v => v ?? "").ToArray())).ToList();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            // The form reader refuses UTF-7 with NotSupportedException (a 500 where nothing catches it).
            return null;
        }
    }

    /// <summary>
    /// Catches less than Framework does: a NotSupportedException from the backend goes through and
    /// fails the test, even for a body the framework refuses with just that exception.
    /// </summary>
    private static async Task<List<(string Key, string[] Values)>?> Backend(byte[] body)
    {
        var context = Context(body);
        try
        {
            var fields = await MultipartForm.ReadAsync(context.Request, MultipartForm.Multipart(context.Request.ContentType)!, Limits, default);
            // Repeated names arrive as separate entries here, while the framework's form merges
            // them without regard to case. Grouping does the same: a with 1 and then A with 2
            // become one key a with the values 1 and 2. GroupBy keeps the order of first
            // appearance, which matters because Show keeps the order too.
            return fields.GroupBy(f => f.Key, StringComparer.OrdinalIgnoreCase)
                .Select(g => (g.First().Key, g.Select(f => f.Value).ToArray())).ToList();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Form answers both with a 400; anything else would escape as a 500.
            return null;
        }
    }

    private static DefaultHttpContext Context(byte[] body)
    {
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.ContentType = $"multipart/form-data; boundary={B}";
        // The declared length is the true length of the bytes, also for bodies cut short, so what
        // is missing there is multipart structure and not data the request promised.
        context.Request.ContentLength = body.Length;
        context.Request.Body = new MemoryStream(body);
        return context;
    }

    /// <summary>
    /// Makes a result comparable as one string: the key a with the values 1 and 2 gives a=[1|2]. A
    /// form without fields gives an empty string, so reading nothing and refusing do not pass for
    /// each other.
    /// </summary>
    private static string Show(List<(string Key, string[] Values)>? fields) =>
        fields is null ? "refused" : string.Join("; ", fields.Select(f => $"{f.Key}=[{string.Join("|", f.Values)}]"));

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_reads_as_the_frameworks_form_reader_reads_it(string name, byte[] body)
    {
        var expected = await Framework(body);
        var actual = await Backend(body);
        // Two refusals count as agreement, whatever each reader threw, because the exception is
        // not kept.
        Assert.True(Show(expected) == Show(actual), $"{name}: the framework read {Show(expected)}, the backend {Show(actual)}");
    }

    /// <summary>What only the backend refuses: a key beyond 256 characters, a value beyond 16 KB.</summary>
    [Theory]
    [InlineData("a key beyond its bound", 257, 1)]
    [InlineData("a value beyond its bound", 1, 16 * 1024 + 1)]
    public async Task The_per_key_and_per_value_limits_are_the_backends_own(string name, int keyLength, int valueLength)
    {
        byte[] Of(int key, int value) => New().Field(new string('k', key), new string('v', value)).Close().ToArray();

        // The framework must accept the form under the same Limits; otherwise the backend's
        // refusal could come from a limit they share.
        Assert.NotNull(await Framework(Of(keyLength, valueLength)));
        Assert.True(await Backend(Of(keyLength, valueLength)) is null, $"{name}: read by the backend");
        // Min lowers only the length that is over: 257 and 1 become 256 and 1, while 1 and 16385
        // become 1 and 16384. Reading this form shows that the refusal above is for the one
        // character too many.
        Assert.True(await Backend(Of(Math.Min(keyLength, 256), Math.Min(valueLength, 16 * 1024))) is not null, $"{name}: at the bound");
    }
}
