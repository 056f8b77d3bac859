/*
 * Holds the fixed table that gives each sample product its game view, sound key, music, colouring
 * flag and cards. The static field initializer builds the table once, with Card filling in each
 * card and a with expression marking those that walk. Find searches that same table by product
 * name, so an entry added to All can be found without being registered anywhere else. Nothing here
 * reads files or changes the table once it is built.
 */
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Products;

/// <summary>The sample products, one for each game view, matched to the catalogue by product name.</summary>
public static class SampleProducts
{
    /// <summary>
    /// Product names, view names and sound keys are each distinct, and a sound key is its view name
    /// in lower case without GameView: BFColoringGameView goes with bfcoloring. Both are typed by
    /// hand, so renaming one does not change the other. The last MusicStyle number also differs per
    /// entry, from 11 to 22. Card names are distinct only within a product: triceratops is a
    /// walking TargetDino in MachinesSpaceDinos and a Static card in DinoColoring, so a card name
    /// alone does not pick out one entry. Walks does not follow from the kind: even a Walkable card
    /// such as snowman needs its with clause.
    /// </summary>
    public static readonly IReadOnlyList<SampleProduct> All = new[]
    {
        new SampleProduct("Alphabet", "AbcGameView", "abc", false, new MusicStyle(60, 112, false, MusicVoice.Marimba, 11), new[]
        {
            Card("apple", TargetTypes.Static, EffectKind.Pop),
            Card("ball", TargetTypes.Static, EffectKind.Boing),
            Card("cat", TargetTypes.Static, EffectKind.Meow),
            Card("duck", TargetTypes.Static, EffectKind.Quack),
        }),
        new SampleProduct("Animals", "AnimalsGameView", "animals", false, new MusicStyle(55, 100, false, MusicVoice.Flute, 12), new[]
        {
            Card("lion", TargetTypes.TargetAnimal, EffectKind.Roar) with { Walks = true },
            Card("elephant", TargetTypes.TargetAnimal, EffectKind.Trumpet) with { Walks = true },
            Card("giraffe", TargetTypes.TargetAnimal, EffectKind.Boing) with { Walks = true },
            Card("bear", TargetTypes.TargetAnimal, EffectKind.Roar) with { Walks = true },
        }),
        new SampleProduct("ButterflyColoring", "BFColoringGameView", "bfcoloring", true, new MusicStyle(65, 96, false, MusicVoice.Bells, 13), new[]
        {
            Card("butterfly", TargetTypes.Static, EffectKind.Sparkle),
            Card("ladybird", TargetTypes.Static, EffectKind.Buzz),
            Card("flower", TargetTypes.Static, EffectKind.Chime),
            Card("dragonfly", TargetTypes.Static, EffectKind.Whoosh),
        }),
        new SampleProduct("MachinesSpaceDinos", "CDMGameView", "cdm", false, new MusicStyle(57, 120, true, MusicVoice.Pluck, 14), new[]
        {
            Card("robot", TargetTypes.TargetMech, EffectKind.Beep) with { Walks = true },
            Card("excavator", TargetTypes.TargetMech, EffectKind.Rumble) with { Walks = true },
            Card("rocket", TargetTypes.TargetCosmos, EffectKind.Liftoff),
            Card("planet", TargetTypes.TargetCosmos, EffectKind.Sparkle),
            Card("tyrannosaurus", TargetTypes.TargetDino, EffectKind.Roar) with { Walks = true },
            Card("triceratops", TargetTypes.TargetDino, EffectKind.Rumble) with { Walks = true },
        }),
        new SampleProduct("DinoColoring", "DinoColoringGameView", "dinocoloring", true, new MusicStyle(53, 104, false, MusicVoice.Marimba, 15), new[]
        {
            Card("tyrannosaurus", TargetTypes.Static, EffectKind.Roar),
            Card("triceratops", TargetTypes.Static, EffectKind.Rumble),
            Card("stegosaurus", TargetTypes.Static, EffectKind.Boing),
            Card("diplodocus", TargetTypes.Static, EffectKind.Footsteps),
        }),
        new SampleProduct("FavoriteColoring", "FavoriteColoringGameView", "favoritecoloring", true, new MusicStyle(62, 108, false, MusicVoice.Flute, 16), new[]
        {
            Card("house", TargetTypes.Static, EffectKind.Chime),
            Card("fish", TargetTypes.Static, EffectKind.Splash),
            Card("boat", TargetTypes.Static, EffectKind.Honk),
            Card("owl", TargetTypes.Static, EffectKind.Whoosh),
        }),
        new SampleProduct("Myths", "MythGameView", "myth", false, new MusicStyle(50, 88, true, MusicVoice.Organ, 17), new[]
        {
            Card("dragon", TargetTypes.TargetAnimal, EffectKind.Roar) with { Walks = true },
            Card("unicorn", TargetTypes.TargetAnimal, EffectKind.Sparkle) with { Walks = true },
            Card("phoenix", TargetTypes.TargetAnimal, EffectKind.Whoosh) with { Walks = true },
            Card("mermaid", TargetTypes.TargetAnimal, EffectKind.Splash) with { Walks = true },
        }),
        new SampleProduct("NewYear", "NYGameView", "ny", false, new MusicStyle(67, 126, false, MusicVoice.Bells, 18), new[]
        {
            Card("snowman", TargetTypes.Walkable, EffectKind.Jingle) with { Walks = true },
            Card("reindeer", TargetTypes.Walkable, EffectKind.Jingle) with { Walks = true },
            Card("firtree", TargetTypes.Static, EffectKind.Sparkle),
            Card("gift", TargetTypes.Static, EffectKind.Pop),
        }),
        new SampleProduct("TinyButterflyColoring", "TTBFColoringGameView", "ttbfcoloring", true, new MusicStyle(64, 92, false, MusicVoice.Bells, 19), new[]
        {
            Card("teddybear", TargetTypes.TeddyBear, EffectKind.Chime),
            Card("butterfly", TargetTypes.Static, EffectKind.Sparkle),
            Card("bee", TargetTypes.Static, EffectKind.Buzz),
            Card("snail", TargetTypes.Static, EffectKind.Boing),
        }),
        new SampleProduct("TinyColoring", "TTColoringGameView", "ttcoloring", true, new MusicStyle(60, 96, false, MusicVoice.Pluck, 20), new[]
        {
            Card("teddybear", TargetTypes.TeddyBear, EffectKind.Chime),
            Card("kitten", TargetTypes.Static, EffectKind.Meow),
            Card("puppy", TargetTypes.Static, EffectKind.Bark),
            Card("bunny", TargetTypes.Static, EffectKind.Boing),
        }),
        new SampleProduct("Kindergarten", "KinderGameView", "kinder", false, new MusicStyle(62, 116, false, MusicVoice.Marimba, 21), new[]
        {
            Card("circle", TargetTypes.Geom2d, EffectKind.Boing),
            Card("square", TargetTypes.Geom2d, EffectKind.Pop),
            Card("triangle", TargetTypes.Geom2d, EffectKind.Chime),
            Card("cube", TargetTypes.Geom3d, EffectKind.Boing),
            Card("sphere", TargetTypes.Geom3d, EffectKind.Whoosh),
            Card("pyramid", TargetTypes.Geom3d, EffectKind.Sparkle),
        }),
        new SampleProduct("Transport", "TransportGameView", "transport", false, new MusicStyle(58, 132, false, MusicVoice.Organ, 22), new[]
        {
            Card("car", TargetTypes.Ddriveable, EffectKind.Honk),
            Card("bus", TargetTypes.Ddriveable, EffectKind.Honk),
            Card("tractor", TargetTypes.Ddriveable, EffectKind.EngineHum),
            Card("airplane", TargetTypes.Static, EffectKind.Whoosh),
        }),
    };

    /// <summary>
    /// Compares names exactly, including case, and returns null when none matches, so callers must
    /// handle a product that has no sample. Find("Transport") returns the last entry, while
    /// Find("transport"), which is that entry's sound key, returns null. The scan runs in table
    /// order, so if two entries shared a name the earlier one would win.
    /// </summary>
    public static SampleProduct? Find(string productName) => All.FirstOrDefault(p => p.ProductName == productName);

    /// <summary>
    /// Uses the one word as both TargetName and WordKey, so Card("apple", ...) yields "apple" for
    /// each; a card whose printed name needs a different key must call the SampleCard constructor
    /// itself. Walks is left at false here, and the with clause in the table makes a copy of the
    /// record with it set to true.
    /// </summary>
    private static SampleCard Card(string word, TargetTypes kind, EffectKind action) => new(word, word, kind, action);
}
