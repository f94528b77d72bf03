using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The level list, a form written in Lua: its template, its row in the form table, and the start of the Lua
/// environment with the game's part of the API (the framework leaves the Lua manager's Init to the game).
/// </summary>
public static class LevelListScreen
{
    public const int FormId = 2002;

    /// <summary>Registers the form's template and starts the Lua environment once the framework runs.</summary>
    public static void Prepare()
    {
        if (!GameEntry.IsRunning || GameEntry.Lua is not { } lua || lua.IsReady) return;
        BuiltInResources.Register(FrameworkFormTemplates.ResourcePath(LevelListFormBuilder.TemplateName), LevelListFormBuilder.Build());
        lua.ExposeApi += LevelListLua.Expose;
        lua.Init();
    }

    /// <summary>Opens the list with the stored progress.</summary>
    public static void Open()
    {
        if (!GameEntry.IsRunning || UserInfo.Instance is not { } user) return;
        GameEntry.UI.OpenUIForm(FormId, new LevelListData(user.CurrLevel, user.Records));
    }
}
