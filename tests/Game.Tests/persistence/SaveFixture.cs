using System.Runtime.CompilerServices;
using Engine;
using SO;

/// <summary>
/// A fresh data folder under the golden-file keys, with the log captured. Each test builds
/// "process-like" fresh asset objects bound to <see cref="Saves"/>. The folder's file system and random
/// source can be swapped mid-test (a faulty disk, then a healthy one; fixed IVs for golden files).
/// </summary>
public sealed class SaveFixture : IDisposable, IFileSystem, IRandomBytes
{
    public const string Passphrase = "Golden-files/test key, not the shipped one!!";
    public const ulong Tag = 0x0123456789ABCDEF;

    readonly Action<LogLevel, string> oldSink = Log.Sink;

    public SaveFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "save-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Saves = new SaveFolder(Folder, Passphrase, Tag, this, this);
        Log.Sink = (level, message) => Lines.Add((level, message));
    }

    public string Folder { get; }

    /// <summary>The save files of <see cref="Folder"/>, through <see cref="FileSystem"/> and <see cref="Random"/>.</summary>
    public SaveFolder Saves { get; }

    public IFileSystem FileSystem { get; set; } = DiskFileSystem.Instance;

    public IRandomBytes Random { get; set; } = SystemRandomBytes.Instance;

    /// <summary>A stored file under the fixture's keys.</summary>
    public static byte[] Encrypt(byte[] payload, string password = Passphrase, ulong tag = Tag) =>
        Encryption.Encrypt(payload, password, tag);

    public static byte[] Decrypt(byte[] file, string password = Passphrase, ulong tag = Tag) =>
        Encryption.Decrypt(file, password, tag);

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public List<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public string StoredPath(string assetName) => Path.Combine(Folder, TextEncryption.Encrypt(assetName, Passphrase));

    public string TempPath(string assetName) => Path.Combine(Folder, "temp" + TextEncryption.Encrypt(assetName, Passphrase));

    /// <summary>Writes a stored file for <paramref name="assetName"/> holding <paramref name="payload"/>.</summary>
    public void Store(string assetName, byte[] payload) => File.WriteAllBytes(StoredPath(assetName), Encrypt(payload));

    /// <summary>
    /// A file with marker, digest and padding all valid but <paramref name="length"/> in the length field,
    /// as a forger or a faulty writer would make it.
    /// </summary>
    public static byte[] Forge(long length, byte[] payload, string password = Passphrase)
    {
        var inner = new byte[16 + payload.Length + 32];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(inner, length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(inner.AsSpan(8), Tag);
        payload.CopyTo(inner, 16);
        System.Security.Cryptography.SHA256.HashData(payload, inner.AsSpan(16 + payload.Length));
        var iv = new byte[16];
        var salt = new byte[16];
        using var aes = Encryption.CreateRijndael(password, salt);
        return iv.Concat(salt).Concat(aes.EncryptCbc(inner, iv)).ToArray();
    }

    /// <summary>A fresh asset as a new run of the game would create it: authoring values, then enabled.</summary>
    public T Fresh<T>(string name, Action<T>? authoring = null) where T : Saveable, new()
    {
        var asset = new T { Name = name, SaveFolder = Saves };
        authoring?.Invoke(asset);
        asset.OnLoaded();
        return asset;
    }

    public static string GoldenDir([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "golden");

    public static string RepoRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    public void Dispose()
    {
        Log.Sink = oldSink;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    bool IFileSystem.Exists(string path) => FileSystem.Exists(path);
    Stream IFileSystem.OpenRead(string path) => FileSystem.OpenRead(path);
    Stream IFileSystem.Create(string path) => FileSystem.Create(path);
    void IFileSystem.FlushToDisk(Stream stream) => FileSystem.FlushToDisk(stream);
    void IFileSystem.Replace(string from, string to) => FileSystem.Replace(from, to);
    void IFileSystem.Delete(string path) => FileSystem.Delete(path);
    void IRandomBytes.Fill(Span<byte> buffer) => Random.Fill(buffer);
}

/// <summary>IV 00..0f and salt 10..1f on every write, as the golden files were made.</summary>
public sealed class FixedRandomBytes : IRandomBytes
{
    int next;

    public void Fill(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(next++ % 32);
    }
}
