using Corvel.Core;
using Corvel.Scene;
using Corvel.Tests.DataTable;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Scene;

/// <summary>
/// The framework started headless up to the game level over scene tables of its own: scene 5 has no parts
/// of grade 2, scene 6 two ("PartA", "PartB", and a grade-1 "PartC" that must be ignored), scene 7 one
/// ("Solo"), scene 8 one that no composer knows ("Ghost"). Every other part is a held composer; every loading event's fraction is recorded.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public const int NoParts = 5, TwoParts = 6, OnePart = 7, UnknownPart = 8, Missing = 99;
    public const string GameMusic = "event:/Music/GameBGM", LabMusic = "event:/Music/LabBGM";

    private readonly TableResources m_Tables = new();

    public SceneRig()
    {
        m_Tables.Write("Sys_Scene", TableFixtures.Compile("Sys_Scene", """
            [ { "Id": 2, "BGMId": 101 }, { "Id": 5, "BGMId": 101 }, { "Id": 6, "BGMId": 102 }, { "Id": 7, "BGMId": 101 }, { "Id": 8, "BGMId": 101 } ]
            """));
        m_Tables.Write("Sys_SceneDetail", TableFixtures.Compile("Sys_SceneDetail", """
            [
              { "Id": 61, "SceneId": 6, "ScenePath": "PartA", "SceneGrade": 2 },
              { "Id": 63, "SceneId": 6, "ScenePath": "PartC", "SceneGrade": 1 },
              { "Id": 62, "SceneId": 6, "ScenePath": "PartB", "SceneGrade": 2 },
              { "Id": 71, "SceneId": 7, "ScenePath": "Solo", "SceneGrade": 2 },
              { "Id": 81, "SceneId": 8, "ScenePath": "Ghost", "SceneGrade": 2 }
            ]
            """));
        Host = new GameHarness(resourcesRoot: m_Tables.Path, devLog: true);
        if (!Host.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel))
            throw new InvalidOperationException("The framework did not reach the game level.");
        foreach (var (name, part) in Parts) SceneManager.Register(name, part);
        GameEntry.Event.CommonEvent.AddEventListener(CorvelSceneManager.LoadingSceneUpdate, OnLoading);
    }

    public GameHarness Host { get; }
    public PartComposer PartA { get; } = new();
    public PartComposer PartB { get; } = new();
    public PartComposer PartC { get; } = new();
    public PartComposer Solo { get; } = new();
    public CorvelSceneManager Scenes => GameEntry.Scene;

    /// <summary>The fraction of every 1101 event, in order.</summary>
    public List<float> Events { get; } = new();

    public int Completions { get; private set; }

    private IEnumerable<(string, PartComposer)> Parts => [("PartA", PartA), ("PartB", PartB), ("PartC", PartC), ("Solo", Solo)];

    public void Step(int frames = 1) => Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int frames = 600) => Host.Headless.StepUntil(condition, frames);

    /// <summary>Loads a scene and counts its completions.</summary>
    public void Load(int sceneId, bool showLoadingForm = false) => Scenes.LoadScene(sceneId, showLoadingForm, () => Completions++);

    /// <summary>Loads a scene whose parts are let through, and steps until it has completed.</summary>
    public void LoadFinished(int sceneId)
    {
        foreach (var (_, part) in Parts) part.Finish = true;
        int before = Completions;
        Load(sceneId);
        if (!StepUntil(() => Completions > before)) throw new InvalidOperationException($"Scene {sceneId} did not complete.");
        foreach (var (_, part) in Parts) part.Finish = false;
        Events.Clear();
    }

    private void OnLoading(object? userData) => Events.Add(((BaseParams)userData!).FloatParam1);

    public void Dispose()
    {
        Host.Dispose();
        m_Tables.Dispose();
    }
}
