namespace Platform.UI;

/// <summary>The icons the renderer draws procedurally (see <see cref="Sprite.Icon"/>).</summary>
public enum IconKind
{
    Crystal,
    SoundOn,
    SoundOff,
    Lock,
    CubeTab,
    RoleTab,
    Balloon,
    Star,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Gift,
    Hand,
    Close,
    Play,
    Check,
}
