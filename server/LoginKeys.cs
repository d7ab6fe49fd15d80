using System.Security.Cryptography;
using System.Text;

namespace Nestling.Server;

/// <summary>
/// Login keys: 128 random bits as 32 hex digits. Only their SHA-256 is stored, so a copy of the
/// database holds no key that works.
/// </summary>
public static class LoginKeys
{
    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string Digest(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
