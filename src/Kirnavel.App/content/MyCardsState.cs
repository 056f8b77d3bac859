namespace Kirnavel.App.Content;

/// <summary>
/// The latest <see cref="MyCardsStatus"/>, handed from the builder's thread to the main thread: the builder replaces
/// it, the tile reads it each frame. A world service, present only where the program builds a my-cards product.
/// </summary>
public sealed class MyCardsState
{
    /// <summary>The name of the product in the catalogue whose tile shows this state.</summary>
    public const string PRODUCT_NAME = "MyCards";

    private MyCardsStatus current;

    public MyCardsState(string folder) => current = MyCardsStatus.Waiting(folder);

    public MyCardsStatus Current => Volatile.Read(ref current);

    public void Set(MyCardsStatus status) => Volatile.Write(ref current, status);
}
