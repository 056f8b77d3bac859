using Kirnavel.App.Core;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Physics;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// On a model: each press on its collider plays the authored sound once on a small child object of its own, which
/// removes itself when the sound ends, so quick presses overlap.
/// </summary>
public sealed class PlaySoundOnColliderClickBehaviour : BaseElement, IPointerPressHandler
{
    public string soundName = "";
    public bool isMultilang;

    /// <summary>Loaded when the model starts, in the interface language of that moment.</summary>
    public AudioClip? ObjectAudioClip { get; private set; }

    protected override void OnStart()
    {
        var model = mainApp.mainModel;
        var name = isMultilang ? soundName + "_" + model.CurrentUserData.Lang : soundName;
        ObjectAudioClip = model.CurrentAssetBundle?.LoadAsset<AudioClip>(name);
    }

    public void OnPointerPress()
    {
        var player = World.CreateObject("TapSound", SceneObject);
        player.AddComponent<AudioChannel>();
        var source = player.AddComponent<DestroyableAudioSource>();
        source.AudioClipSource = ObjectAudioClip;
        source.InitAndPlay();
    }
}
