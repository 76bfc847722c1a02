using System.Text.RegularExpressions;

namespace Banknotes.Tests.Support;

/// <summary>The fields of a recorded multipart body, in the order they were written.</summary>
public static partial class MultipartFields
{
    public static IReadOnlyList<(string Name, string Value)> Parse(string body) =>
        Field().Matches(body).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();

    [GeneratedRegex("Content-Disposition: form-data; name=\"([^\"]*)\"\\r\\n(?:[^\\r\\n]+\\r\\n)*\\r\\n(.*?)\\r\\n--", RegexOptions.Singleline)]
    private static partial Regex Field();
}
