namespace Kirnavel.Engine.UI;

/// <summary>The vector icons the renderer draws from shapes.</summary>
public enum IconShape
{
    None,
    Play,
    Download,
    Trash,
    Gear,
    Exit,
    Star,
    ArrowLeft,
    ArrowRight,
    Plus,
    Minus,
    Check,
    Cross,
    Speaker,
    Facebook,
    Instagram,
    Globe,
    Cards,
    Menu,
    Camera,
    Record,
    Stop,
    Book,
    Magic,
    ZoomIn,
    ZoomOut,
    Home,
}
