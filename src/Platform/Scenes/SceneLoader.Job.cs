
namespace Platform.Scenes;

internal sealed partial class SceneLoader
{
    /// <summary>One pending request; <see cref="Step"/> returns true once it has completed.</summary>
    private abstract class Job
    {
        /// <summary>The frame in which the request was made; it starts in the next one.</summary>
        public int Frame { get; set; }

        public abstract bool Step();

        public abstract void Abort(string error);
    }

    private sealed class LoadJob(SceneLoader loader, SceneLoadOperation op, ISceneComposer composer, SceneContext context) : Job
    {
        private IEnumerator<float>? m_Steps;
        private bool m_Composed;

        public SceneContext Context => context;

        public override bool Step()
        {
            if (!m_Composed)
            {
                ComposeOneStep();
                // Activation waits for a later frame, so a caller sees the composed scene at 0.9 first.
                return op.IsDone;
            }
            if (!op.AllowSceneActivation) return false;
            context.Scene.Activate();
            loader.m_Engine.SetActiveScene(context.Scene);
            op.Finish();
            return true;
        }

        public override void Abort(string error)
        {
            m_Steps?.Dispose();
            m_Steps = null;
            loader.m_Engine.UnloadScene(context.Scene);
            op.Fail(error);
        }

        private void ComposeOneStep()
        {
            var engine = loader.m_Engine;
            var previous = engine.ActiveScene;
            engine.SetActiveScene(context.Scene);
            try
            {
                m_Steps ??= composer.Compose(context).GetEnumerator();
                if (m_Steps.MoveNext())
                {
                    op.ReportProgress(Math.Max(op.Progress, 0.9f * Math.Clamp(m_Steps.Current, 0f, 1f)));
                    return;
                }
                m_Steps.Dispose();
                m_Steps = null;
                m_Composed = true;
                op.ReportProgress(0.9f);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
                Abort($"Composing the scene '{context.Name}' failed: {e.Message}");
            }
            finally
            {
                if (engine.Scenes.Contains(previous))
                    engine.SetActiveScene(previous);
            }
        }
    }

    private sealed class UnloadJob(SceneLoader loader, Scene scene) : Job
    {
        public Scene Scene => scene;

        public AsyncOperation Operation { get; } = new();

        public override bool Step()
        {
            var engine = loader.m_Engine;
            engine.UnloadScene(scene);
            // The engine's next active scene may be one still being composed: objects made at run time
            // would then sleep in it until it activates. An activated scene takes its place.
            if (!engine.ActiveScene.IsActivated)
                engine.SetActiveScene(ActivatedScene(engine));
            Operation.Finish();
            return true;
        }

        public override void Abort(string error) => Operation.Finish();

        // The first activated scene other than the persistent one; a fresh scene when there is none, as the
        // engine does when its last scene goes.
        private static Scene ActivatedScene(Engine engine)
        {
            foreach (var other in engine.Scenes)
                if (other.IsActivated && other != engine.PersistentScene) return other;
            string name = "Main";
            for (int i = 2; SceneManager.GetSceneByName(name) is not null; i++) name = "Main " + i;
            return engine.CreateScene(name);
        }
    }
}
