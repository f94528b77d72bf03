using Corvel.Core;
using Platform.Core;

namespace Corvel.Scenes;

/// <summary>Builds the first scene: the entry object with its settings, set before it wakes.</summary>
public static class EntryScene
{
    public const string EntryObjectName = "GameEntry";

    /// <summary>The entry scene with the shipped settings file; a missing or bad file stops here.</summary>
    public static GameEntry Compose(ParamsSettings.DeviceGrade grade = ParamsSettings.DeviceGrade.High) =>
        Compose(ParamsSettingsLoader.LoadDefault(), grade);

    public static GameEntry Compose(ParamsSettings settings, ParamsSettings.DeviceGrade grade)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var obj = new SceneObject(EntryObjectName);
        // Inactive while the fields are set, so the entry wakes with them.
        obj.SetActive(false);
        var entry = obj.AddComponent<GameEntry>();
        entry.m_ParamsSettings = settings;
        entry.m_CurrDeviceGrade = grade;
        entry.PoolParent = new SceneObject("PoolParent", obj.Transform).Transform;
        obj.SetActive(true);
        return entry;
    }
}
