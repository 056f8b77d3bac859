using Kirnavel.App.Core;

namespace Kirnavel.App.Play;

/// <summary>The controller of AR play: creates, starts and stops the product's game view.</summary>
public sealed class GameController : BaseController
{
}
