using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.Extensions.DependencyInjection;

namespace Nestling.Server.Teacher;

/// <summary>
/// The keys of the teacher page's cookies and forms, kept in the store so that every instance of the
/// server reads what another wrote. Each key is sealed with the district's secret (School:KeyRingSecret)
/// before it is kept, so a copy of the database opens no teacher's session.
/// </summary>
public sealed class SharedKeyRing(ISchoolStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() => store.SharedKeys().Select(x => XElement.Parse(x)).ToList();

    public void StoreElement(XElement element, string friendlyName)
        => store.SaveSharedKey(string.IsNullOrEmpty(friendlyName) ? Guid.NewGuid().ToString("N") : friendlyName, element.ToString(SaveOptions.DisableFormatting));
}

/// <summary>The key that seals the shared keys, from the secret in the settings.</summary>
public sealed class KeyRingSecret(string secret)
{
    public byte[] Key { get; } = SHA256.HashData(Encoding.UTF8.GetBytes("nestling key ring\0" + secret));
}

/// <summary>Seals a key with AES-GCM under the secret's key.</summary>
public sealed class SealingKeyEncryptor(KeyRingSecret secret) : IXmlEncryptor
{
    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var nonce = RandomNumberGenerator.GetBytes(12);
        var tag = new byte[16];
        var sealedBytes = new byte[plain.Length];
        using (var aes = new AesGcm(secret.Key, tag.Length)) aes.Encrypt(nonce, plain, sealedBytes, tag);
        var element = new XElement("sealedKey", new XElement("value", Convert.ToBase64String([.. nonce, .. tag, .. sealedBytes])));
        return new EncryptedXmlInfo(element, typeof(SealingKeyDecryptor));
    }
}

/// <summary>Opens a key sealed by <see cref="SealingKeyEncryptor"/>; a wrong secret fails here, loudly.</summary>
public sealed class SealingKeyDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var secret = services.GetRequiredService<KeyRingSecret>();
        var all = Convert.FromBase64String(encryptedElement.Element("value")?.Value ?? throw new CryptographicException("a sealed key without its value"));
        if (all.Length < 28) throw new CryptographicException("a sealed key cut short");
        var plain = new byte[all.Length - 28];
        try
        {
            using var aes = new AesGcm(secret.Key, 16);
            aes.Decrypt(all.AsSpan(0, 12), all.AsSpan(28), all.AsSpan(12, 16), plain);
        }
        catch (AuthenticationTagMismatchException e)
        {
            throw new CryptographicException("a shared key does not open with this School:KeyRingSecret: every instance needs the same secret", e);
        }
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}
