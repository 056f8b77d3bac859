/*
 * Builds, on first use, the one ComponentRegistry that decides which component types a content
 * bundle can bring to life. Build starts from the engine's own set and adds the app's and the
 * tracker's types; RemoteService passes the result to ContentBundle.OpenAsync. A new component
 * used in product content needs a Register line here, or it is left out on loading.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Content;

/// <summary>The component and state-behaviour types that product content may name: the engine's and the system's own.</summary>
public static class ContentTypes
{
    /// <summary>
    /// Lazy runs Build once even when several threads ask together, so readers share a single
    /// registry.
    /// </summary>
    private static readonly Lazy<ComponentRegistry> registry = new(Build);

    public static ComponentRegistry Registry => registry.Value;

    private static ComponentRegistry Build()
    {
        var r = ComponentRegistry.WithEngineTypes();
        // Lets a bundle that names an unregistered component still open without it.
        r.LeavesOutUnknownComponents = true;
        r.Register<RenderCamera>();
        r.Register<ImageTargetTrackable>();
        r.Register<TargetEventSource>();
        r.Register<TargetRegionCapture>();
        r.Register<BaseARItem>();
        r.Register<ColorARItem>();
        r.Register<RCGetTexture>();
        r.Register<MultiMeshColoringBehavior>();
        r.Register<PlayActionOnColliderClickBehaviour>();
        r.Register<PlayIntegerAnimationOnColliderClickBehaviour>();
        r.Register<PlaySoundOnColliderClickBehaviour>();
        r.Register<ResetStateMachineBehaviour>();
        r.Register<UnitGotoBehaviour>();
        r.Register<DragObjectBehaviour>();
        r.Register<BasicObjectDragBehaviour>();
        r.Register<AbcGameView>();
        r.Register<BFColoringGameView>();
        r.Register<DinoColoringGameView>();
        r.Register<FavoriteColoringGameView>();
        r.Register<AnimalsGameView>();
        r.Register<CDMGameView>();
        r.Register<MythGameView>();
        r.Register<NYGameView>();
        r.Register<TTBFColoringGameView>();
        r.Register<TTColoringGameView>();
        r.Register<KinderGameView>();
        r.Register<TransportGameView>();
        r.Register<CarUserController1>();
        return r;
    }
}
