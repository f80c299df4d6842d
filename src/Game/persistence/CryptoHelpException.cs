/// <summary>A saved file failed its checks: it is damaged, foreign or written with other settings.</summary>
public sealed class CryptoHelpException : Exception
{
    public CryptoHelpException(string message) : base(message) { }
}
