namespace Kirnavel.Tracking.DataSets;

/// <summary>What a card's art is, which decides what the tracker looks at.</summary>
public enum TargetKind
{
    /// <summary>A printed picture: matched on its grey detail.</summary>
    Picture,

    /// <summary>A colouring page (dark lines on white): matched on its lines alone, so paint does not change it.</summary>
    LineArt,
}
