using Kirnavel.Engine.Content;

namespace Kirnavel.Engine.Animation;

/// <summary>
/// The state machines of an animated model: bool and integer parameters with defaults and one or more layers of
/// states. An asset: many animators share one controller, each with its own parameter values and current states.
/// </summary>
public sealed class AnimatorController : IAsset
{
    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; set; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new();

    public bool IsDestroyed { get; private set; }

    public void MarkDestroyed() => IsDestroyed = true;

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0));
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Int, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }

    public AnimatorParameter? FindParameter(string name) => Parameters.FirstOrDefault(p => p.Name == name);

    public IEnumerable<AnimationClip> Clips =>
        Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();
}
