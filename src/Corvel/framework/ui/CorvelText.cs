using Corvel.Core;

namespace Corvel.UI;

/// <summary>A text that shows the localized text of its key once it starts; later language or table changes do not reach it.</summary>
public class CorvelText : Text
{
    /// <summary>Key of the localization table.</summary>
    public string m_Localization = "";

    protected override void Start()
    {
        base.Start();
        if (GameEntry.Localization is { } localization)
            Content = localization.GetString(m_Localization);
    }
}
