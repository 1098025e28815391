namespace Groundwork.Platform.Ui;

/// <summary>The pictures the renderer draws from shapes (no files needed), plus a picture from image bytes.</summary>
public enum SpriteKind
{
    Rectangle,
    RoundedPanel,
    Circle,
    Ring,
    Lock,
    Play,
    Pause,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Check,
    Cross,
    Star,
    Gear,
    Home,
    Replay,
    Plus,
    Minus,
    Menu,
    Picture,
    Question,
    Camera,
    Hook,
    HookView,
    BucketView,
}
