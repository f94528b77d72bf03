using Corvel.Core;

namespace Corvel.UI;

/// <summary>
/// An image whose picture is named by a localization key: when it starts it computes the UI resource path
/// of its localized picture. The path is kept for whoever loads pictures; the image itself shows its sprite.
/// </summary>
public class CorvelImage : Image
{
    /// <summary>Key of the localization table.</summary>
    public string m_Localization = "";

    /// <summary>The UI resource path of the localized picture, set when the image starts; null before.</summary>
    public string? LocalizedPath { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (GameEntry.Localization is { } localization)
            LocalizedPath = GameUtil.GetUIResPath(localization.GetString(m_Localization));
    }
}
