namespace Kirnavel.App.Play;

/// <summary>Kinds of image target. Content stores the numbers, so they are fixed.</summary>
public enum TargetTypes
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
