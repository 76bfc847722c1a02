/*
 * Sends form bodies assembled byte by byte, so that framing, headers and encodings can take shapes
 * a form library would not write. Small helpers produce the parts, and the tests join them and
 * post the result with a matching content type. Swipe reports are judged by status and by the
 * balance afterwards, since each accepted swipe pays one coin. The encoding tests use a login
 * instead, because its nickname shows how the text was decoded.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

/// <summary>
/// Swipe reports with multipart bodies written by hand: the shapes a client may send are read as their
/// fields, a broken body is a 400 that changes nothing.
/// </summary>
public class MultipartFormTests
{
    /// <summary>
    /// The content type of each request has to declare this same boundary, otherwise the server
    /// could not find the parts.
    /// </summary>
    private const string B = "x-boundary";

    /// <summary>
    /// One complete part: delimiter, headers, an empty line, the value and a line break. Several
    /// headers can be passed in one string if they are joined with \r\n. The closing delimiter is
    /// not included, so a body has to add End itself.
    /// </summary>
    private static string Part(string headers, string value) => $"--{B}\r\n{headers}\r\n\r\n{value}\r\n";

    /// <summary>
    /// The swipe count with its name in quotes, while Time writes its name bare. Joining the two
    /// covers both spellings.
    /// </summary>
    private static string Count(string value) => Part("Content-Disposition: form-data; name=\"actions_count\"", value);

    private static readonly string Time = Part("Content-Disposition: form-data; name=timestamp", "1773482400");

    /// <summary>
    /// The two trailing dashes mark the end of the form; without them the body counts as cut off
    /// and is refused.
    /// </summary>
    private static readonly string End = $"--{B}--\r\n";

    /// <summary>
    /// Where a decoy part carries 9, the balance shows which part was read: a file part with 9
    /// followed by a count of 2 must pay 2. Refused bodies expect 0 even when a valid count came
    /// first, so nothing may be applied before the whole body has been read.
    /// </summary>
    public static TheoryData<string, string, int, long> Bodies => new()
    {
        // case, body, expected status, balance after (a report pays 1 per swipe)
        { "quoted and bare names", Count("5") + Time + End, 200, 5 },
        { "a preamble and an epilogue", "preamble\r\n" + Count("5") + Time + End + "epilogue", 200, 5 },
        { "part headers of any case, a content type and padding", $"--{B}  \r\ncontent-disposition: form-data; name=actions_count\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n7\r\n" + Time + End, 200, 7 },
        { "a file part is not a field", Part("Content-Disposition: form-data; name=actions_count; filename=a.txt", "9") + Count("2") + Time + End, 200, 2 },
        { "a disposition other than form-data is skipped", Part("Content-Disposition: attachment; name=actions_count", "9") + Count("3") + Time + End, 200, 3 },
        { "a part without a disposition", Part("Content-Type: text/plain", "9") + Count("3") + Time + End, 400, 0 },
        { "a disposition given twice", Part("Content-Disposition: form-data; name=actions_count\r\nContent-Disposition: form-data; name=x", "9") + Time + End, 400, 0 },
        { "a UTF-8 byte order mark", Count("\uFEFF4") + Time + End, 200, 4 },
        { "a value with a line break inside", Part("Content-Disposition: form-data; name=note", "a\r\nb") + Count("6") + Time + End, 200, 6 },
        { "no closing boundary", Count("5") + Time, 400, 0 },
        { "a part cut short", Count("5") + $"--{B}\r\nContent-Disposition: form-data; name=timestamp\r\n\r\n17734", 400, 0 },
        { "headers without their empty line", $"--{B}\r\nContent-Disposition: form-data; name=actions_count", 400, 0 },
        { "a header line without a colon", Part("Content-Disposition form-data", "5") + Time + End, 400, 0 },
        { "no boundary at all", "actions_count=5&timestamp=1773482400", 400, 0 },
        { "the field twice", Count("5") + Count("6") + Time + End, 400, 0 },
        { "the field twice, names of another case", Count("5") + Part("Content-Disposition: form-data; name=ACTIONS_COUNT", "6") + Time + End, 400, 0 },
        { "more fields than the bound", string.Concat(Enumerable.Range(0, 40).Select(i => Part($"Content-Disposition: form-data; name=f{i}", "1"))) + Count("5") + Time + End, 400, 0 },
        { "a key beyond its bound", Part($"Content-Disposition: form-data; name={new string('k', 300)}", "1") + Count("5") + Time + End, 400, 0 },
        { "part headers beyond their bound", Part("Content-Disposition: form-data; name=actions_count\r\nX-Long: " + new string('h', 9000), "5") + Time + End, 400, 0 },
        { "an empty body", "", 400, 0 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_hand_written_body_is_read_by_its_fields_or_refused(string name, string body, int status, long balance)
    {
        // A new backend and player for each row, so the balance starts at 0 and equals what this
        // one body paid.
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync();
        // Raw bytes are sent because MultipartFormDataContent would write correct framing of its
        // own.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary=\"{B}\"");

        var (answered, document) = await backend.Send(HttpMethod.Post, "/user/self/balance/", player.Token, content);

        Assert.True((int)answered == status, $"{name}: {(int)answered} {document?.ToJsonString()}");
        // Read with a separate request, which also shows that a refused body has left the balance
        // alone.
        var wallet = await player.GetOk("/user/self/balance/");
        Assert.Equal(balance, wallet["data"]!["attributes"]!["balance"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_multipart_type_without_a_boundary_is_refused()
    {
        await using var backend = await Backend.StartAsync();
        var player = await backend.LoginAsync();
        // The body is the valid one from the table above; only the boundary parameter is missing
        // from the content type.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(Count("5") + Time + End));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data");

        var (status, _) = await backend.Send(HttpMethod.Post, "/user/self/balance/", player.Token, content);

        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    /// <summary>
    /// A login whose first name is written in another encoding: named by the part's charset, or by a byte
    /// order mark where no charset is given; a charset nobody knows (on another part) reads as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("charset=utf-16 names the encoding", "", "; charset=utf-16", "utf-16", false)]
    [InlineData("a big-endian byte order mark names it", "; charset=x-unknown", "", "utf-16BE", true)]
    [InlineData("a UTF-32 byte order mark names it", "", "", "utf-32", true)]
    public async Task A_value_is_decoded_by_its_charset_or_byte_order_mark(string @case, string idCharset, string nameCharset, string encodingName, bool preamble)
    {
        await using var backend = await Backend.StartAsync(o => o.AllowDeveloperLogin = true);
        // The name utf-16 stands for little-endian in .NET. The first row sends no byte order
        // mark, so the part's charset is the only hint the server gets.
        var encoding = Encoding.GetEncoding(encodingName);
        var bytes = new List<byte>();
        // Encodes each piece on its own, so the delimiters and headers stay ASCII and only the
        // name's value is in the other encoding.
        void Add(string text, Encoding e) => bytes.AddRange(e.GetBytes(text));
        Add($"--{B}\r\nContent-Disposition: form-data; name=id\r\nContent-Type: text/plain{idCharset}\r\n\r\n7\r\n", Encoding.ASCII);
        Add($"--{B}\r\nContent-Disposition: form-data; name=social_net_id\r\n\r\ndummy\r\n", Encoding.ASCII);
        Add($"--{B}\r\nContent-Disposition: form-data; name=first_name\r\nContent-Type: text/plain{nameCharset}\r\n\r\n", Encoding.ASCII);
        // GetBytes does not write a byte order mark, so it has to be added by hand. The UTF-32
        // little-endian mark FF FE 00 00 begins with the UTF-16 one, FF FE, so a reader has to
        // test the longer mark first.
        if (preamble)
            bytes.AddRange(encoding.GetPreamble());
        Add("Брольо", encoding);
        // The line break before the delimiter belongs to the framing, not to the value, so it is
        // ASCII even after UTF-16 or UTF-32 text.
        Add($"\r\n--{B}--\r\n", Encoding.ASCII);
        var content = new ByteArrayContent(bytes.ToArray());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={B}");

        var (status, document) = await backend.Send(HttpMethod.Post, "/user/auth/", null, content);

        Assert.True(status == HttpStatusCode.OK, $"{@case}: {(int)status}");
        // An exact match also requires that the byte order mark is not left at the front of the
        // name.
        Assert.Equal("Брольо", document!["data"]!["attributes"]!["nickname"]!.GetValue<string>());
    }

    /// <summary>A charset the platform refuses to decode (UTF-7, by any of its names) is a bad form, not a server error.</summary>
    [Theory]
    [InlineData("utf-7", "/user/auth/")]
    [InlineData("UTF-7", "/user/auth/")]
    [InlineData("unicode-1-1-utf-7", "/user/auth/")]
    [InlineData("csUnicode11UTF7", "/user/auth/")]
    [InlineData("utf-7", "/user/self/balance/")]
    [InlineData("csUnicode11UTF7", "/user/self/balance/")]
    public async Task An_unsupported_charset_is_a_bad_form(string charset, string path)
    {
        await using var backend = await Backend.StartAsync(o => o.AllowDeveloperLogin = true);
        // Only the balance path needs a logged-in player; the login path is called without a
        // token.
        var token = path == "/user/auth/" ? null : (await backend.LoginAsync()).Token;
        // One body serves both paths: it holds the login's id and network as well as the report's
        // count and timestamp. The charset of the id part is its only defect, so on the balance
        // path it is refused because of a part that a swipe report does not need.
        var body = $"--{B}\r\nContent-Disposition: form-data; name=id\r\nContent-Type: text/plain; charset={charset}\r\n\r\n7\r\n" +
                   Part("Content-Disposition: form-data; name=social_net_id", "dummy") + Count("5") + Time + End;
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={B}");

        var (status, document) = await backend.Send(HttpMethod.Post, path, token, content);

        Assert.True(status == HttpStatusCode.BadRequest, $"{charset} on {path}: {(int)status} {document?.ToJsonString()}");
        // The detail must mention the charset, which tells this refusal from a 400 given for
        // another reason.
        Assert.Contains("charset", document!["errors"]![0]!["detail"]!.GetValue<string>());
    }
}
