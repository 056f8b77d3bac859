namespace Kirnavel.App.Core;

/// <summary>Process-wide values not tied to any component.</summary>
public static class AppDefaults
{
    /// <summary>Zoom of the augmented model, from 0 (its own size) to 1 (largest). Not persisted.</summary>
    public static float ZOOM_VALUE = 0f;

    /// <summary>Layout version of the user-data record, copied into every new record.</summary>
    public static readonly int CURRENT_USER_DATA_CLASS = 5;
}
