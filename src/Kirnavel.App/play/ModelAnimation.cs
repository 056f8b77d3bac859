using Kirnavel.Engine.Animation;

namespace Kirnavel.App.Play;

/// <summary>The animation parameters and states the game views drive on each card's model.</summary>
public static class ModelAnimation
{
    public const string WALK = "Walk";
    public const string ACTION = "Action";
    public const string IS_ACTION = "IsAction";
    public const string HAS_DESCRIPTION = "HasDescription";
    public const string IDLE_STATE = "Idle";

    /// <summary>The model's animation controller: on the model itself, else the first below it.</summary>
    public static Animator? Of(BaseARItem item) => item.AugmentableObject?.GetComponentInChildren<Animator>(includeInactive: true);
}
