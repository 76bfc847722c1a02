/*
 * Reads a request's form into a list of fields and hands them out through checked accessors, each
 * of which throws a GameRuleException naming the bad field. Handlers call ReadAsync first, then
 * Text, Integer and the rest, which all pass through Optional. PathId and QueryInt apply the same
 * strict number rule to routes and queries, and Configure sets the framework's form limits.
 */
using System.Globalization;
using Banknotes.LocalBackend.Game;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Banknotes.LocalBackend.Api;

/// <summary>The fields of a multipart or URL-encoded form, checked here.</summary>
internal sealed class Form
{
    /// <summary>
    /// One shared instance is enough, since the fields do not change after construction.
    /// </summary>
    private static readonly Form Empty = new([]);

    /// <summary>
    /// A list rather than a dictionary, so that repeated fields survive for Optional to refuse.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _fields;

    private Form(List<KeyValuePair<string, string>> fields) => _fields = fields;

    /// <summary>Reads the form of the request; a request without a form reads as an empty one.</summary>
    public static async Task<Form> ReadAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) return Empty;
        try
        {
            var ct = request.HttpContext.RequestAborted;
            if (MultipartForm.Multipart(request.ContentType) is { } multipart)
            {
                // The multipart reader is handed the configured limits explicitly; ReadFormAsync
                // below applies them itself.
                var limits = request.HttpContext.RequestServices.GetRequiredService<IOptions<FormOptions>>().Value;
                return new Form(await MultipartForm.ReadAsync(request, multipart, limits, ct));
            }
            var fields = new List<KeyValuePair<string, string>>();
            foreach (var (key, values) in await request.ReadFormAsync(ct))
                foreach (var value in values)
                    fields.Add(new(key, value ?? ""));
            return new Form(fields);
        }
        catch (BadHttpRequestException e)
        {
            // This catch must stay first: BadHttpRequestException is an IOException, and the next
            // one would flatten its status, such as 413, to 400.
            throw new GameRuleException("Bad form", e.Message, status: e.StatusCode);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new GameRuleException("Bad form", e.Message, status: 400);
        }
    }

    public string? Optional(string name, int maxLength)
    {
        string? value = null;
        foreach (var (key, text) in _fields)
        {
            // Case is ignored, so "Token" and "token" together count as given twice.
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (value is not null) throw Invalid(name, "must be given once");
            value = text;
        }
        // Null means absent; a field sent empty comes back as "", which Text refuses as well.
        if (value is null) return null;
        if (value.Length > maxLength) throw Invalid(name, $"must be at most {maxLength} characters");
        return value;
    }

    public string Text(string name, int maxLength)
    {
        var value = Optional(name, maxLength);
        if (string.IsNullOrEmpty(value)) throw Invalid(name, "is required");
        return value;
    }

    /// <summary>
    /// The cast loses nothing, because Long has already held the value between two int bounds.
    /// </summary>
    public int Integer(string name, int min, int max) => (int)Long(name, min, max);

    public long Long(string name, long min, long max)
    {
        // Twenty characters fit a sign and the nineteen digits of the largest long.
        var text = Text(name, 20);
        // The framework's parser also takes other scripts' digits and trailing NULs: only ASCII digits here.
        if (!IsWholeNumber(text, signed: true) ||
            !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw Invalid(name, "must be a whole number");
        if (value < min || value > max) throw Invalid(name, $"must be between {min} and {max}");
        return value;
    }

    /// <summary>An optional "-" or "+", then one to nineteen ASCII digits and nothing else.</summary>
    public static bool IsWholeNumber(string text, bool signed = false)
    {
        var digits = signed && text.Length > 0 && text[0] is '-' or '+' ? text.AsSpan(1) : text.AsSpan();
        return digits.Length is > 0 and <= 19 && !digits.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>A field that must hold exactly the given text, such as "completed" = "1".</summary>
    public void Exactly(string name, string expected)
    {
        // Text reads at most 16 characters, so the expected text must not be longer.
        if (Text(name, 16) != expected) throw Invalid(name, $"must be \"{expected}\"");
    }

    /// <summary>The client's clock reading: whole seconds since 1970, 64 bits wide (past 2038 too).</summary>
    public long Timestamp() => Long("timestamp", 0, long.MaxValue);

    public static GameRuleException Invalid(string name, string what) =>
        new("Invalid field", $"\"{name}\" {what}.", name, 400);

    public static int PathId(string text, string name)
    {
        // Ten digits fit 2147483647. "9999999999" passes the length check but overflows and is
        // refused, as is "0"; "007" gives 7.
        if (text.Length > 10 || !IsWholeNumber(text) ||
            !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
            throw new GameRuleException("Invalid path", $"\"{name}\" must be a positive whole number.", name, 400);
        return id;
    }

    public static int QueryInt(HttpRequest request, string name, int fallback, int min, int max)
    {
        var values = request.Query[name];
        // The fallback is returned without a range check. A parameter present but empty does not
        // count as absent and is refused.
        if (values.Count == 0) return fallback;
        // No sign is accepted, so a negative number fails here even if the minimum is below zero.
        if (values.Count > 1 || !IsWholeNumber(values[0] ?? "") ||
            !int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            throw new GameRuleException("Invalid parameter", $"\"{name}\" must be a whole number.", name, 400);
        if (value < min || value > max)
            throw new GameRuleException("Invalid parameter", $"\"{name}\" must be between {min} and {max}.", name, 400);
        return value;
    }

    public static void Configure(FormOptions options, int maxBodyBytes)
    {
        options.ValueCountLimit = 32;
        options.KeyLengthLimit = 256;
        // This is above the 8192 characters Login allows for "access_token", so a slightly
        // overlong token reaches Optional and gets an error naming the field.
        options.ValueLengthLimit = 16 * 1024;
        options.MultipartBodyLengthLimit = maxBodyBytes;
        options.MultipartHeadersLengthLimit = 8 * 1024;
        options.BufferBodyLengthLimit = maxBodyBytes;
    }
}
