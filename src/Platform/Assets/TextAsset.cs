using System.Text;

namespace Platform.Assets;

/// <summary>A raw data asset: the bytes of a file of the built-in resources or of a bundle.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => Encoding.UTF8.GetString(Bytes);
}
