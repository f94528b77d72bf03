/*
 * Brings the game to a known state for form tests by running the start-up, then swapping in the
 * extended form table and registering the probe templates. The order matters: the swap follows the
 * start-up, and both it and the templates must be in place before a probe form is requested. The
 * table index, the built-in resources and the probe log are static, so Dispose puts the shipped
 * table back and removes the templates before it ends the harness.
 */
using Corvel.Audio;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Tests.DataTable;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using Corvel.UI;
using Google.FlatBuffers;

namespace Corvel.Tests.UI;

/// <summary>
/// The real start-up up to the game level, then a form table of the shipped rows plus probe forms (ids 10
/// and up, in group 1 whose base order is 100) whose template is a <see cref="ProbeForm"/>. Counts the
/// close sound through the sound switch the audio manager asks before it plays.
/// </summary>
public sealed class UIRig : IDisposable
{
    public const string ProbeTemplate = "Probe";
    /// <summary>
    /// Differs from the orders that group 1 hands out (110, 120 and so on), so a test can tell a
    /// kept order from an assigned one.
    /// </summary>
    public const int TemplateOrder = 77;

    // Id, CanMulit, ShowMode, FreezeMode, IsLock, DisableUILayer, template.
    private static readonly (int Id, bool Multi, int Show, int Freeze, int Lock, int NoLayer, string Template)[] Rows =
    [
        (10, false, 0, 1, 0, 0, ProbeTemplate),
        (11, false, 0, 1, 0, 0, ProbeTemplate),
        (12, true, 0, 1, 0, 0, ProbeTemplate),
        (13, false, 1, 0, 0, 0, ProbeTemplate),
        (14, false, 1, 1, 0, 0, ProbeTemplate),
        (15, false, 0, 1, 0, 1, ProbeTemplate),
        (16, false, 0, 1, 1, 0, ProbeTemplate),
        (17, false, 0, 1, 0, 0, ProbeTemplate),
        (18, false, 0, 1, 0, 0, ProbeTemplate),
        (19, false, 0, 1, 0, 0, "NoSuchTemplate"),
        (20, false, 0, 1, 0, 0, "ProbeNoCanvas"),
    ];

    public UIRig(SystemLanguage language = SystemLanguage.English)
    {
        Start = new GameHarness(language: language);
        if (!Start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel))
            throw new InvalidOperationException("The start-up did not reach the game level.");
        // The log is shared by the probe forms of earlier tests, whose entries would break the
        // exact comparisons.
        ProbeForm.Log.Clear();
        IndexFormTable(WithProbeRows(File.ReadAllText(ShippedSource)));
        RegisterProbeTemplates();
        AudioManager.IsOnSound = () => false;
        GameEntry.Audio.AudioRequested += id =>
        {
            // Counts requests rather than playback: the event is raised even though the switch set
            // above reports sound as off.
            if (id == UIFormBase.CloseSoundId) CloseSounds++;
        };
    }

    public GameHarness Start { get; }
    public UIManager UI => GameEntry.UI;
    public int CloseSounds { get; private set; }

    public void Step(int frames = 1) => Start.Step(frames);

    public void StepSeconds(float seconds) => Start.StepSeconds(seconds);

    /// <summary>Opens a form and steps until it has started; returns it.</summary>
    public T Open<T>(int id, object? userData = null, Action<UIFormBase>? onOpen = null) where T : UIFormBase
    {
        // Filled by the callback, which a pooled form triggers inside the call and a new one
        // during the step. If the request is refused or the template is missing it stays null and
        // the method throws, so a test fails here and not on a later assertion.
        UIFormBase? opened = null;
        UI.OpenUIForm(id, userData, f =>
        {
            opened = f;
            onOpen?.Invoke(f);
        });
        Step();
        return (T)(opened ?? throw new InvalidOperationException($"Form {id} did not open."));
    }

    public ProbeForm Open(int id, object? userData = null) => Open<ProbeForm>(id, userData);

    public ushort? Counter(byte group) => UI.Layer.GetCounter(group);

    /// <summary>
    /// Undoes the static changes while the harness still exists.
    /// </summary>
    public void Dispose()
    {
        BuiltInResources.Unregister(FrameworkFormTemplates.ResourcePath(ProbeTemplate));
        BuiltInResources.Unregister(FrameworkFormTemplates.ResourcePath("ProbeNoCanvas"));
        IndexFormTable(File.ReadAllText(ShippedSource));
        Start.Dispose();
    }

    private static string ShippedSource => Path.Combine(TableFixtures.SourceDirectory, "Sys_UIForm.json");

    /// <summary>
    /// Cuts the closing bracket off the shipped array and appends the rows: "[ {a} ]" becomes "[
    /// {a} ,", the probe rows and a new "]". The shipped array must hold at least one row, or the
    /// comma would follow the opening bracket. Both language paths name the same template, so the
    /// rig's language does not affect which one is loaded.
    /// </summary>
    private static string WithProbeRows(string shipped)
    {
        var rows = Rows.Select(r =>
            $"{{ \"Id\": {r.Id}, \"Desc\": \"Probe\", \"Name\": \"Probe{r.Id}\", \"UIGroupId\": 1, \"DisableUILayer\": {r.NoLayer}, \"IsLock\": {r.Lock}, " +
            $"\"AssetPathChinese\": \"{r.Template}\", \"AssetPathEnglish\": \"{r.Template}\", \"CanMulit\": {(r.Multi ? "true" : "false")}, " +
            $"\"ShowMode\": {r.Show}, \"FreezeMode\": {r.Freeze} }}");
        return shipped.TrimEnd().TrimEnd(']') + ",\n" + string.Join(",\n", rows) + "\n]";
    }

    /// <summary>
    /// Takes the JSON through compiling and inflating to a FlatBuffer, so the probe rows are read
    /// by the same accessors as the shipped ones. Indexing again replaces the rows in use, which
    /// Dispose relies on.
    /// </summary>
    private static void IndexFormTable(string json)
    {
        var buffer = TableFixtures.Inflate(TableFixtures.Compile("Sys_UIForm", json));
        Sys_UIFormListExt.Index(Sys_UIFormList.GetRootAsSys_UIFormList(new ByteBuffer(buffer)));
    }

    /// <summary>
    /// The two templates differ mainly in the canvas: the first brings one with a recognisable
    /// order, the second leaves it out so that the form has to get one at run time. Both start on
    /// the UI layer, which a form gets back after being uncovered.
    /// </summary>
    private static void RegisterProbeTemplates()
    {
        var probe = new ObjectTemplate(ProbeTemplate);
        probe.Root.Layer = Layers.UI;
        RectTransform.Of(probe.Root);
        probe.Root.AddComponent<Canvas>().SortingOrder = TemplateOrder;
        probe.Root.AddComponent<ProbeForm>();
        UiBuilder.CreateImage("Panel", probe.Root.Transform, System.Drawing.Color.White);
        BuiltInResources.Register(FrameworkFormTemplates.ResourcePath(ProbeTemplate), probe);

        var bare = new ObjectTemplate("ProbeNoCanvas");
        bare.Root.Layer = Layers.UI;
        bare.Root.AddComponent<ProbeForm>();
        BuiltInResources.Register(FrameworkFormTemplates.ResourcePath("ProbeNoCanvas"), bare);
    }
}
