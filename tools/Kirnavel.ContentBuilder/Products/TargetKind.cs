namespace Kirnavel.ContentBuilder.Products;

/// <summary>The kinds of card, with the fixed numbers the game-view templates store.</summary>
public enum TargetKind
{
    TargetMech = 1,
    TargetCosmos = 2,
    TargetDino = 3,
    TargetAnimal = 4,
    Walkable = 5,
    Static = 6,
    TeddyBear = 7,
    Ddriveable = 8,
    Digits = 9,
    Geom2d = 10,
    Geom3d = 11,
}
