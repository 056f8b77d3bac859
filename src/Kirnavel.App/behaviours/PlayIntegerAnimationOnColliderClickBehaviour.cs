using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Behaviours;

/// <summary>On a model: a press on its collider sets one integer parameter of an animation controller to an authored value.</summary>
public sealed class PlayIntegerAnimationOnColliderClickBehaviour : Component, IPointerPressHandler
{
    public Animator? currentAnimator;
    public string animationName = "";
    public int animationValue;

    public void OnPointerPress() => currentAnimator?.SetInteger(animationName, animationValue);
}
