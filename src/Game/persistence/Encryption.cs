using System.Buffers.Binary;
using System.Security.Cryptography;

/// <summary>
/// The saved-file container. Layout, all integers little-endian:
/// <code>
/// [IV 16][salt 16][AES-256-CBC-PKCS7( L:int64 | FcTag:uint64 | payload:L | SHA-256(payload):32 )]
/// </code>
/// The AES key is PBKDF2-HMAC-SHA1(UTF-8 passphrase, salt, 1000 iterations), 32 bytes. A file is always
/// 32 + 16 × (⌊(48 + L) / 16⌋ + 1) bytes long. Everything happens in memory: no plaintext reaches the disk.
/// </summary>
public static class Encryption
{
    public const int BufferSize = 131072;
    public const int IvSize = 16;
    public const int SaltSize = 16;
    public const int HeaderSize = IvSize + SaltSize;
    public const int InnerHeaderSize = 16;
    public const int DigestSize = 32;
    public const int Iterations = 1000;

    /// <summary>Smallest valid file: an empty payload gives 48 inner bytes, padded to 64.</summary>
    public const int MinFileSize = HeaderSize + 64;

    /// <summary>Larger files are refused before anything is allocated for them; records are tiny.</summary>
    public const long MaxFileSize = 64L * 1024 * 1024;

    /// <summary>
    /// The shipped check marker written behind the length and compared on reading. The save settings
    /// may configure another; each data folder passes its own to every call.
    /// </summary>
    public const ulong FcTag = 0xC4E2_57D0_B86F_3A91ul;

    /// <summary>The cryptographically strong source of IVs and salts when a caller names none.</summary>
    public static IRandomBytes Rand => SystemRandomBytes.Instance;

    /// <summary>File length for a payload of <paramref name="payloadLength"/> bytes.</summary>
    public static long FileLength(long payloadLength) =>
        HeaderSize + 16 * ((InnerHeaderSize + DigestSize + payloadLength) / 16 + 1);

    public static byte[] GenerateRandomBytes(int count)
    {
        var bytes = new byte[count];
        Rand.Fill(bytes);
        return bytes;
    }

    public static bool CheckByteArrays(ReadOnlySpan<byte> b1, ReadOnlySpan<byte> b2) =>
        b1.Length == b2.Length && CryptographicOperations.FixedTimeEquals(b1, b2);

    /// <summary>AES-256 with the key derived from the passphrase and salt; CBC, PKCS7. The caller sets the IV.</summary>
    public static Aes CreateRijndael(string password, ReadOnlySpan<byte> salt)
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = DeriveKey(password, salt);
        return aes;
    }

    static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(System.Text.Encoding.UTF8.GetBytes(password), salt, Iterations,
            HashAlgorithmName.SHA1, 32);

    /// <summary>Builds a whole stored file for <paramref name="payload"/> with a new IV and salt from <paramref name="random"/>.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> payload, string password, ulong fcTag = FcTag, IRandomBytes? random = null)
    {
        random ??= Rand;
        Span<byte> iv = stackalloc byte[IvSize];
        Span<byte> salt = stackalloc byte[SaltSize];
        random.Fill(iv);
        random.Fill(salt);

        var inner = new byte[InnerHeaderSize + payload.Length + DigestSize];
        BinaryPrimitives.WriteInt64LittleEndian(inner, payload.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(inner.AsSpan(8), fcTag);
        payload.CopyTo(inner.AsSpan(InnerHeaderSize));
        SHA256.HashData(payload, inner.AsSpan(InnerHeaderSize + payload.Length));

        using var aes = CreateRijndael(password, salt);
        var file = new byte[FileLength(payload.Length)];
        iv.CopyTo(file);
        salt.CopyTo(file.AsSpan(IvSize));
        int written = aes.EncryptCbc(inner, iv, file.AsSpan(HeaderSize), PaddingMode.PKCS7);
        System.Diagnostics.Debug.Assert(written == file.Length - HeaderSize);
        return file;
    }

    /// <summary>
    /// Checks a whole stored file and returns its payload. Throws <see cref="CryptoHelpException"/>
    /// ("File destroyed", "File size mismatch") for a file that fails its checks, and
    /// <see cref="CryptographicException"/> for bad padding. The length field is checked against the
    /// decrypted size before it is used, and nothing may follow the digest.
    /// </summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> file, string password, ulong fcTag = FcTag)
    {
        if (file.Length < MinFileSize || (file.Length - HeaderSize) % 16 != 0)
            throw new CryptoHelpException("File size mismatch");

        var iv = file[..IvSize];
        var salt = file.Slice(IvSize, SaltSize);
        using var aes = CreateRijndael(password, salt);
        byte[] inner = aes.DecryptCbc(file[HeaderSize..], iv, PaddingMode.PKCS7);
        if (inner.Length < InnerHeaderSize + DigestSize)
            throw new CryptoHelpException("File size mismatch");

        long length = BinaryPrimitives.ReadInt64LittleEndian(inner);
        ulong marker = BinaryPrimitives.ReadUInt64LittleEndian(inner.AsSpan(8));
        if (marker != fcTag) throw new CryptoHelpException("File destroyed");
        if (length != inner.Length - InnerHeaderSize - DigestSize)
            throw new CryptoHelpException("File size mismatch");

        var payload = inner.AsSpan(InnerHeaderSize, (int)length);
        Span<byte> digest = stackalloc byte[DigestSize];
        SHA256.HashData(payload, digest);
        if (!CheckByteArrays(digest, inner.AsSpan(InnerHeaderSize + (int)length, DigestSize)))
            throw new CryptoHelpException("File destroyed");
        return payload.ToArray();
    }

    /// <summary>Encrypts the whole of <paramref name="inFile"/> into <paramref name="outFile"/> (written atomically).</summary>
    public static void EncryptFile(string inFile, string outFile, string password, ulong fcTag = FcTag, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        var plain = AtomicFile.ReadAll(fs, inFile, MaxFileSize);
        var bytes = Encrypt(plain, password, fcTag);
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.Write(fs, outFile + ".tmp", outFile, bytes);
    }

    /// <summary>
    /// Checks and decrypts a stored file into a plain <paramref name="outFile"/>. A tool for inspecting
    /// saves; the game itself never writes decrypted data to the disk.
    /// </summary>
    public static void DecryptFile(string inFile, string outFile, string password, ulong fcTag = FcTag, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        var payload = Decrypt(AtomicFile.ReadAll(fs, inFile, MaxFileSize), password, fcTag);
        AtomicFile.Write(fs, outFile + ".tmp", outFile, payload);
    }
}
