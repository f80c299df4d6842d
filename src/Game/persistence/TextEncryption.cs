using System.Security.Cryptography;
using System.Text;

namespace SO;

/// <summary>
/// The file-name cipher: Base64 of TripleDES-ECB-PKCS7 over the UTF-8 name, keyed with MD5 of the
/// passphrase, with every character but letters, digits, '-' and '_' dropped. A one-way function of the
/// name; its output holds only [A-Za-z0-9], so no asset name can reach outside the data folder.
/// </summary>
public static class TextEncryption
{
    public static string Encrypt(string plainString, string keyStr)
    {
        using var des = GetCryptoProvider(keyStr);
        var cipher = des.EncryptEcb(Encoding.UTF8.GetBytes(plainString), PaddingMode.PKCS7);
        return RemoveNonAlphanumericChars(Convert.ToBase64String(cipher));
    }

    /// <summary>Inverts only an unfiltered Base64 text; the save path never calls it.</summary>
    public static string Decrypt(string encryptedString, string keyStr)
    {
        using var des = GetCryptoProvider(keyStr);
        var plain = des.DecryptEcb(Convert.FromBase64String(encryptedString), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>TripleDES keyed with the 16-byte MD5 of the key text as a two-key key (K1 K2 K1), ECB, PKCS7.</summary>
    public static TripleDES GetCryptoProvider(string keyStr)
    {
        var md5 = MD5.HashData(Encoding.UTF8.GetBytes(keyStr));
        // Spelled out as 24 bytes: the one-shot ECB calls refuse a 16-byte key on some platforms.
        var key = new byte[24];
        md5.CopyTo(key, 0);
        md5.AsSpan(0, 8).CopyTo(key.AsSpan(16));
        var des = TripleDES.Create();
        des.Key = key;
        des.Mode = CipherMode.ECB;
        des.Padding = PaddingMode.PKCS7;
        return des;
    }

    public static string RemoveNonAlphanumericChars(string str)
    {
        var sb = new StringBuilder(str.Length);
        foreach (char c in str)
            if (char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_') sb.Append(c);
        return sb.ToString();
    }
}
