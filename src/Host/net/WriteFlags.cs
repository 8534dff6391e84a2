namespace Verdo.Net;

/// <summary>Bit flags of <see cref="HttpClient.Download"/>, combined with bitwise or.</summary>
public static class WriteFlags
{
    /// <summary>The body is a zip archive whose entries are unpacked into the target file.</summary>
    public static readonly int Zip = 1;

    /// <summary>The bytes are scrambled before they are written.</summary>
    public static readonly int Encrypt = 2;
}
