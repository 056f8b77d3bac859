/*
 * Holds the fixed table of twelve sample products and looks them up by name. Each entry ties a
 * product name to its game view, its music and its cards, and the table is built once, when the
 * class is first used. Entries are made of records, and the small Card helper keeps each card to
 * one line. Find is the way to get a single product, while All gives the whole list in the order
 * written here. Adding a product means adding an entry; no other code in this class has to change.
 */
using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Products;

/// <summary>The sample products, one for each game view, matched to the catalogue by product name.</summary>
public static class ProductSpecs
{
    /// <summary>
    /// Product names must be unique, as Find returns the first match. A card's word is unique only
    /// within its product: "butterfly", "teddybear" and "tyrannosaurus" each appear in two. The
    /// music values are root note, tempo, minor or not, lead voice and seed, so (60, 112, false,
    /// Marimba, 11) is rooted on middle C; seeds run from 11 to 22, one per product. Walks is set
    /// on each TargetAnimal, TargetMech, TargetDino and Walkable card and on no other kind. The
    /// Transport words must be ones that VehicleFigure knows, where the airplane has a propeller
    /// instead of rolling wheel parts, and here it is Static.
    /// </summary>
    public static readonly IReadOnlyList<ProductSpec> All = new[]
    {
        new ProductSpec("Alphabet", "AbcGameView", "abc", false, new MusicStyle(60, 112, false, MusicVoice.Marimba, 11), new[]
        {
            Card("apple", TargetKind.Static, EffectKind.Pop),
            Card("ball", TargetKind.Static, EffectKind.Boing),
            Card("cat", TargetKind.Static, EffectKind.Meow),
            Card("duck", TargetKind.Static, EffectKind.Quack),
        }),
        new ProductSpec("Animals", "AnimalsGameView", "animals", false, new MusicStyle(55, 100, false, MusicVoice.Flute, 12), new[]
        {
            Card("lion", TargetKind.TargetAnimal, EffectKind.Roar) with { Walks = true },
            Card("elephant", TargetKind.TargetAnimal, EffectKind.Trumpet) with { Walks = true },
            Card("giraffe", TargetKind.TargetAnimal, EffectKind.Boing) with { Walks = true },
            Card("bear", TargetKind.TargetAnimal, EffectKind.Roar) with { Walks = true },
        }),
        new ProductSpec("ButterflyColoring", "BFColoringGameView", "bfcoloring", true, new MusicStyle(65, 96, false, MusicVoice.Bells, 13), new[]
        {
            Card("butterfly", TargetKind.Static, EffectKind.Sparkle),
            Card("ladybird", TargetKind.Static, EffectKind.Buzz),
            Card("flower", TargetKind.Static, EffectKind.Chime),
            Card("dragonfly", TargetKind.Static, EffectKind.Whoosh),
        }),
        new ProductSpec("MachinesSpaceDinos", "CDMGameView", "cdm", false, new MusicStyle(57, 120, true, MusicVoice.Pluck, 14), new[]
        {
            Card("robot", TargetKind.TargetMech, EffectKind.Beep) with { Walks = true },
            Card("excavator", TargetKind.TargetMech, EffectKind.Rumble) with { Walks = true },
            Card("rocket", TargetKind.TargetCosmos, EffectKind.Liftoff),
            Card("planet", TargetKind.TargetCosmos, EffectKind.Sparkle),
            Card("tyrannosaurus", TargetKind.TargetDino, EffectKind.Roar) with { Walks = true },
            Card("triceratops", TargetKind.TargetDino, EffectKind.Rumble) with { Walks = true },
        }),
        new ProductSpec("DinoColoring", "DinoColoringGameView", "dinocoloring", true, new MusicStyle(53, 104, false, MusicVoice.Marimba, 15), new[]
        {
            Card("tyrannosaurus", TargetKind.Static, EffectKind.Roar),
            Card("triceratops", TargetKind.Static, EffectKind.Rumble),
            Card("stegosaurus", TargetKind.Static, EffectKind.Boing),
            Card("diplodocus", TargetKind.Static, EffectKind.Footsteps),
        }),
        new ProductSpec("FavoriteColoring", "FavoriteColoringGameView", "favoritecoloring", true, new MusicStyle(62, 108, false, MusicVoice.Flute, 16), new[]
        {
            Card("house", TargetKind.Static, EffectKind.Chime),
            Card("fish", TargetKind.Static, EffectKind.Splash),
            Card("boat", TargetKind.Static, EffectKind.Honk),
            Card("owl", TargetKind.Static, EffectKind.Whoosh),
        }),
        new ProductSpec("Myths", "MythGameView", "myth", false, new MusicStyle(50, 88, true, MusicVoice.Organ, 17), new[]
        {
            Card("dragon", TargetKind.TargetAnimal, EffectKind.Roar) with { Walks = true },
            Card("unicorn", TargetKind.TargetAnimal, EffectKind.Sparkle) with { Walks = true },
            Card("phoenix", TargetKind.TargetAnimal, EffectKind.Whoosh) with { Walks = true },
            Card("mermaid", TargetKind.TargetAnimal, EffectKind.Splash) with { Walks = true },
        }),
        new ProductSpec("NewYear", "NYGameView", "ny", false, new MusicStyle(67, 126, false, MusicVoice.Bells, 18), new[]
        {
            Card("snowman", TargetKind.Walkable, EffectKind.Jingle) with { Walks = true },
            Card("reindeer", TargetKind.Walkable, EffectKind.Jingle) with { Walks = true },
            Card("firtree", TargetKind.Static, EffectKind.Sparkle),
            Card("gift", TargetKind.Static, EffectKind.Pop),
        }),
        new ProductSpec("TinyButterflyColoring", "TTBFColoringGameView", "ttbfcoloring", true, new MusicStyle(64, 92, false, MusicVoice.Bells, 19), new[]
        {
            Card("teddybear", TargetKind.TeddyBear, EffectKind.Chime),
            Card("butterfly", TargetKind.Static, EffectKind.Sparkle),
            Card("bee", TargetKind.Static, EffectKind.Buzz),
            Card("snail", TargetKind.Static, EffectKind.Boing),
        }),
        new ProductSpec("TinyColoring", "TTColoringGameView", "ttcoloring", true, new MusicStyle(60, 96, false, MusicVoice.Pluck, 20), new[]
        {
            Card("teddybear", TargetKind.TeddyBear, EffectKind.Chime),
            Card("kitten", TargetKind.Static, EffectKind.Meow),
            Card("puppy", TargetKind.Static, EffectKind.Bark),
            Card("bunny", TargetKind.Static, EffectKind.Boing),
        }),
        new ProductSpec("Kindergarten", "KinderGameView", "kinder", false, new MusicStyle(62, 116, false, MusicVoice.Marimba, 21), new[]
        {
            Card("circle", TargetKind.Geom2d, EffectKind.Boing),
            Card("square", TargetKind.Geom2d, EffectKind.Pop),
            Card("triangle", TargetKind.Geom2d, EffectKind.Chime),
            Card("cube", TargetKind.Geom3d, EffectKind.Boing),
            Card("sphere", TargetKind.Geom3d, EffectKind.Whoosh),
            Card("pyramid", TargetKind.Geom3d, EffectKind.Sparkle),
        }),
        new ProductSpec("Transport", "TransportGameView", "transport", false, new MusicStyle(58, 132, false, MusicVoice.Organ, 22), new[]
        {
            Card("car", TargetKind.Ddriveable, EffectKind.Honk),
            Card("bus", TargetKind.Ddriveable, EffectKind.Honk),
            Card("tractor", TargetKind.Ddriveable, EffectKind.EngineHum),
            Card("airplane", TargetKind.Static, EffectKind.Whoosh),
        }),
    };

    /// <summary>
    /// Compares names exactly, case included, so "Alphabet" is found and "alphabet" gives null. A
    /// caller has to handle null for a catalogue product that has no sample. The search walks the
    /// list from the start, which is cheap with twelve entries.
    /// </summary>
    public static ProductSpec? Find(string productName) => All.FirstOrDefault(p => p.ProductName == productName);

    /// <summary>
    /// Passes the word for both of the first two values of CardSpec, so every card here has them
    /// equal. Walks is not a parameter and keeps the record's default; the entries that need it add
    /// "with { Walks = true }", which makes a changed copy and leaves this helper short.
    /// </summary>
    private static CardSpec Card(string word, TargetKind kind, EffectKind action) => new(word, word, kind, action);
}
