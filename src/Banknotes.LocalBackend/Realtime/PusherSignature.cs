using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Banknotes.LocalBackend.Realtime;

/// <summary>The private-channel authorisation: "key:hex(HMAC-SHA256(secret, socket_id:channel_name))".</summary>
internal static partial class PusherSignature
{
    public static string Auth(string appKey, string appSecret, string socketId, string channelName)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(appSecret), Encoding.UTF8.GetBytes(socketId + ":" + channelName));
        return appKey + ":" + Convert.ToHexStringLower(mac);
    }

    public static bool Verify(string appKey, string appSecret, string socketId, string channelName, string? auth)
    {
        if (auth is null) return false;
        var expected = Encoding.UTF8.GetBytes(Auth(appKey, appSecret, socketId, channelName));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(auth));
    }

    /// <summary>Socket ids are two whole numbers joined by a dot; anything else could smuggle a second channel in.</summary>
    public static bool IsSocketId(string text) => SocketIdPattern().IsMatch(text);

    // ASCII digits only, and nothing after them: "$" would let a trailing newline through.
    [GeneratedRegex(@"^[0-9]{1,20}\.[0-9]{1,20}\z")]
    private static partial Regex SocketIdPattern();
}
