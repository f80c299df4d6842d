using System.Security.Cryptography;

/// <summary>Source of the IV and salt of every saved file; tests inject fixed bytes.</summary>
public interface IRandomBytes
{
    void Fill(Span<byte> buffer);
}

/// <summary>The cryptographically strong source used by the game.</summary>
public sealed class SystemRandomBytes : IRandomBytes
{
    public static readonly SystemRandomBytes Instance = new();

    public void Fill(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);
}
