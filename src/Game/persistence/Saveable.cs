using System.Security.Cryptography;
using Engine;
using Engine.Content;
using SO;

/// <summary>
/// Base of every data asset that keeps its state in an encrypted file of its own in the data folder.
/// Lifecycle: when the asset is enabled (<see cref="OnEnable"/>, run by the content loader through
/// <see cref="OnLoaded"/>) it calls <see cref="Initialize"/> with its own name and then
/// <see cref="Load"/> with its <see cref="ReadData"/>; every setter of a saved property calls
/// <see cref="Save"/> with its <see cref="WriteData"/>.
///
/// Saving encrypts in memory, writes the ciphertext to the "temp" file, flushes it to the disk and
/// renames it over the stored file, so a crash leaves the old or the new record and never plaintext.
/// A damaged file is deleted with one warning; a file that merely could not be opened is kept, and
/// this asset then refuses to overwrite it for the rest of the run. The same holds for a pipe, a device
/// or a folder in the file's place, and for a folder whose entries cannot be looked up: "cannot tell"
/// never counts as "no save".
/// </summary>
public abstract class Saveable : DataAsset
{
    const int MaxFileNameLength = 255;

    /// <summary>
    /// The data folder this asset saves into. A session's content library offers its folder when the
    /// asset loads; code that makes an asset itself (a tool, a test) sets it before enabling it.
    /// </summary>
    public SaveFolder? SaveFolder { get; set; }

    /// <summary>The save passphrase of the bound folder (configuration, see <see cref="SaveSettings"/>); never logged.</summary>
    public string? Password => SaveFolder?.Password;

    protected string _filePath = "";
    protected string _tempFilePath = "";
    SaveFolder? _folder;
    string _assetName = "";
    bool warnedUnread;
    bool warnedClosed;
    // A damaged stored file that could not be deleted: the values are the defaults, never the player's.
    bool damagedFileStuck;

    /// <summary>Exact payload size of this asset's record, or -1 when it varies.</summary>
    protected virtual int RecordSize => -1;

    /// <summary>
    /// The stored file is there (or may be: its folder could not be searched) but could not be read this
    /// run, so saves are held back rather than overwrite it.
    /// </summary>
    public bool StoredFileUnread { get; private set; }

    /// <summary>The last save did not reach the disk; <see cref="RetrySave"/> or the next change writes it.</summary>
    public bool SavePending => pendingWrite != null;

    Action<BinaryWriter>? pendingWrite;

    void SetPending(Action<BinaryWriter>? write)
    {
        pendingWrite = write;
        _folder?.SetPending(this, write != null);
    }

    public override void OnLoaded() => OnEnable();

    /// <summary>Binds the asset to its file under its own name and reads it.</summary>
    public virtual void OnEnable()
    {
        SaveFolder ??= Library?.Services?.GetService(typeof(SaveFolder)) as SaveFolder;
        Initialize(Name);
        Load(ReadData);
    }

    /// <summary>Reads the record that <see cref="WriteData"/> wrote, field by field in the same order.</summary>
    protected abstract void ReadData(BinaryReader reader);

    protected abstract void WriteData(BinaryWriter writer);

    /// <summary>Computes the stored and temporary file paths from the asset name <paramref name="s"/>.</summary>
    public void Initialize(string s)
    {
        _filePath = _tempFilePath = "";
        _assetName = s;
        _folder = null;
        var folder = SaveFolder;
        if (folder == null)
        {
            Log.Error($"No save folder is open; progress of '{s}' is neither loaded nor saved.");
            return;
        }
        if (string.IsNullOrEmpty(s))
        {
            Log.Error($"A saved asset of type {GetType().Name} has no name; its progress is neither loaded nor saved.");
            return;
        }
        string fileName = TextEncryption.Encrypt(s, folder.Password);
        if (fileName.Length + 4 > MaxFileNameLength)
        {
            Log.Error($"The saved asset name '{s}' is too long for a file name; its progress is neither loaded nor saved.");
            return;
        }
        string filePath = Path.Combine(folder.Path, fileName);
        if (!folder.TryClaim(filePath, s, AssetPath, GetType(), out string other))
        {
            Log.Error($"The saved assets '{(AssetPath.Length > 0 ? AssetPath : s)}' and '{other}' would share one file; the second is neither loaded nor saved.");
            return;
        }
        _folder = folder;
        _filePath = filePath;
        _tempFilePath = Path.Combine(folder.Path, "temp" + fileName);
    }

    /// <summary>
    /// If a stored file exists, checks and decrypts it and calls <paramref name="readAction"/> with a
    /// reader at the first payload byte. A missing, damaged or unreadable file leaves the asset's values.
    /// </summary>
    public void Load(Action<BinaryReader>? readAction)
    {
        if (_folder == null || _filePath.Length == 0 || _tempFilePath.Length == 0) return;
        var fs = _folder.FileSystem;
        // Left by an interrupted save: it holds ciphertext at most, and the stored file is still whole.
        AtomicFile.TryDelete(fs, _tempFilePath);

        byte[] payload;
        try
        {
            if (!fs.Exists(_filePath)) return;
            var file = AtomicFile.ReadAll(fs, _filePath, Encryption.MaxFileSize);
            payload = Encryption.Decrypt(file, _folder.Password, _folder.FcTag);
            if (RecordSize >= 0 && payload.Length != RecordSize)
                throw new CryptoHelpException("Record size mismatch");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is CryptoHelpException or CryptographicException or InvalidDataException)
        {
            Discard(e);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StoredFileUnread = true;
            Log.Warning($"The saved file for: {_assetName} could not be read and is kept; progress of this asset is not saved this run.\nError: {e.Message}");
            return;
        }
        StoredFileUnread = false;

        if (readAction == null) return;
        using var reader = new BinaryReader(new MemoryStream(payload, writable: false));
        try
        {
            readAction(reader);
        }
        catch (EndOfStreamException e)
        {
            Discard(e);
        }
    }

    /// <summary>
    /// Calls <paramref name="writeAction"/> with a writer and stores what it wrote as the encrypted file.
    /// An exception from <paramref name="writeAction"/> goes to the caller and leaves the stored file as it
    /// was. A file-system error is logged once and the save is retried on the next change.
    /// </summary>
    public void Save(Action<BinaryWriter>? writeAction)
    {
        if (_folder == null || _filePath.Length == 0 || _tempFilePath.Length == 0) return;
        if (!_folder.IsOpen)
        {
            if (!warnedClosed)
                Log.Warning($"Progress of {_assetName} changed after its session closed the data folder; it is not saved.");
            warnedClosed = true;
            return;
        }
        if (damagedFileStuck && StoredFileIsGood())
        {
            // A good file was put back over the damaged one: it holds the player's values, ours were
            // built on the defaults, so nothing of this run may replace it.
            damagedFileStuck = false;
            StoredFileUnread = true;
            warnedUnread = true;
            SetPending(null);
            Log.Warning($"A good saved file for: {_assetName} was put back during the run; it is kept, and this run's changes to {_assetName} are not saved.");
            return;
        }
        if (StoredFileUnread)
        {
            SetPending(writeAction ?? (_ => { }));
            if (!warnedUnread)
                Log.Warning($"Progress of {_assetName} is kept in memory only: its saved file could not be read at start.");
            warnedUnread = true;
            return;
        }

        byte[] payload;
        using (var memory = new MemoryStream())
        {
            using (var writer = new BinaryWriter(memory, System.Text.Encoding.UTF8, leaveOpen: true))
                writeAction?.Invoke(writer);
            payload = memory.ToArray();
        }
        var file = Encryption.Encrypt(payload, _folder.Password, _folder.FcTag, _folder.Random);

        try
        {
            AtomicFile.Write(_folder.FileSystem, _tempFilePath, _filePath, file);
            damagedFileStuck = false;
            SetPending(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = pendingWrite == null;
            SetPending(writeAction ?? (_ => { }));
            if (first)
                Log.Warning($"The saved file for: {_assetName} could not be written; the new value is kept in memory and saved on the next change.\nError: {e.Message}");
        }
    }

    /// <summary>Whether the stored file now holds a whole record of this asset (it can be read and decrypted).</summary>
    bool StoredFileIsGood()
    {
        var fs = _folder!.FileSystem;
        try
        {
            if (!fs.Exists(_filePath)) return false;
            var payload = Encryption.Decrypt(AtomicFile.ReadAll(fs, _filePath, Encryption.MaxFileSize), _folder.Password, _folder.FcTag);
            return RecordSize < 0 || payload.Length == RecordSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptoHelpException or CryptographicException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Writes a save that failed earlier (call at quit). True when nothing is left pending.</summary>
    public bool RetrySave()
    {
        if (pendingWrite == null || StoredFileUnread) return pendingWrite == null;
        Save(pendingWrite);
        return pendingWrite == null;
    }

    /// <summary>Deletes the stored file if it is known and exists.</summary>
    public void RemoveStoredFile()
    {
        if (_folder == null || _filePath.Length == 0) return;
        var fs = _folder.FileSystem;
        if (fs.Exists(_filePath)) fs.Delete(_filePath);
        StoredFileUnread = false;
    }

    void Discard(Exception e)
    {
        var fs = _folder!.FileSystem;
        try
        {
            if (fs.Exists(_filePath)) fs.Delete(_filePath);
            damagedFileStuck = false;
            Log.Warning("An error occured while decrypting the saved file for: " + _assetName + ". File is deleted." + $"\nError: {e.Message}");
        }
        catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
        {
            damagedFileStuck = true;
            Log.Warning("An error occured while decrypting the saved file for: " + _assetName + ". The file could not be deleted: " + deleteError.Message + $"\nError: {e.Message}");
        }
        AtomicFile.TryDelete(fs, _tempFilePath);
    }
}
