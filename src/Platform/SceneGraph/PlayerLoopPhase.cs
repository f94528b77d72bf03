namespace Platform.SceneGraph;

/// <summary>The phases of one frame in which the engine's systems run, in the order <see cref="Engine.RunFrame"/> runs them.</summary>
public enum PlayerLoopPhase
{
    /// <summary>After the frame's input has been read and filtered, before any fixed step.</summary>
    Input,

    /// <summary>In every fixed step, after the behaviours' FixedUpdate (physics and its contacts).</summary>
    FixedStep,

    /// <summary>After the behaviours' Update, before routines.</summary>
    Update,

    /// <summary>After the behaviours' LateUpdate, before due destructions.</summary>
    LateUpdate,

    /// <summary>Just before the frame is drawn.</summary>
    Render,
}
