namespace Corvel.UI;

/// <summary>Names a picture for the image on its object; it checks what it needs and loads nothing itself.</summary>
public sealed class AutoLoadTexture : Behaviour
{
    public string ImgName = "";
    public string ImgPath = "";
    public bool IsSetNativeSize;

    /// <summary>True when the object has an image and a picture path is set: what a load would need.</summary>
    public bool SetImg() => GetComponent<Image>() is not null && !string.IsNullOrEmpty(ImgPath);
}
