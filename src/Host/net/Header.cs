namespace Verdo.Net;

/// <summary>One request header: its name, sent unchanged, and its value.</summary>
public struct Header
{
    public string Key;
    public string Value;

    public Header(string key, string value)
    {
        Key = key;
        Value = value;
    }

    public override readonly string ToString() => Key + ": " + Value;
}
