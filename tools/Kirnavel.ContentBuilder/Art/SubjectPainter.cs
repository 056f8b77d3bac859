/*
 * Turns a subject name into a drawing on the given Ink by sending it to the method of the class
 * that draws that family. Paint puts the ink's part and part number back to Body and 0 before the
 * drawing and again after it, so a subject may change them freely without affecting the next one.
 * Known lists the names Paint accepts, and the two have to be kept in step by hand. StarPath draws
 * nothing; it forwards to SubjectStrokes and hands the caller a path.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// The friendly subjects of the cards, each built from simple shapes with faces, patterns and small details.
/// Drawn in a box from -100 to 100 on both axes (y down), the ground at about y = 90. The drawings live in one
/// class per family of subjects; this one knows the names and hands each to its family.
/// </summary>
public static class SubjectPainter
{
    /// <summary>
    /// Holds the same 48 names as the switch in Paint. A name added only here would pass a check
    /// against this set and then throw in Paint; one added only there could be painted but would
    /// not be listed. Matching is case-sensitive in both, so "Apple" is not known.
    /// </summary>
    public static readonly IReadOnlySet<string> Known = new HashSet<string>
    {
        "apple", "ball", "cat", "duck", "lion", "elephant", "giraffe", "bear", "butterfly", "ladybird", "flower",
        "dragonfly", "robot", "excavator", "rocket", "planet", "tyrannosaurus", "triceratops", "stegosaurus",
        "diplodocus", "house", "fish", "boat", "owl", "dragon", "unicorn", "phoenix", "mermaid", "snowman",
        "reindeer", "firtree", "gift", "teddybear", "bee", "snail", "kitten", "puppy", "bunny", "circle", "square",
        "triangle", "cube", "sphere", "pyramid", "car", "bus", "tractor", "airplane",
    };

    /// <summary>
    /// Only the apple, giraffe, planet and diplodocus receive r; the other subjects are drawn
    /// without it, so a different seed cannot change them through this call.
    /// </summary>
    public static void Paint(Ink ink, string subject, DeterministicRandom r)
    {
        (ink.Part, ink.PartNumber) = (FigurePart.Body, 0);
        // The part is reset before the name is looked at, so an unknown name throws with the ink
        // already at Body and 0 and nothing drawn.
        switch (subject)
        {
            case "apple": GardenSubjects.Apple(ink, r); break;
            case "ball": ToySubjects.Ball(ink); break;
            // Cat and kitten share one method and differ in the colour and the flag passed; bear
            // and teddybear are paired in the same way.
            case "cat": AnimalSubjects.Cat(ink, SubjectStrokes.C(0xF4A340), false); break;
            case "kitten": AnimalSubjects.Cat(ink, SubjectStrokes.C(0xB9B2C8), true); break;
            case "duck": AnimalSubjects.Duck(ink); break;
            case "lion": AnimalSubjects.Lion(ink); break;
            case "elephant": AnimalSubjects.Elephant(ink); break;
            case "giraffe": AnimalSubjects.Giraffe(ink, r); break;
            case "bear": AnimalSubjects.Bear(ink, SubjectStrokes.C(0x9A6336), false); break;
            case "teddybear": AnimalSubjects.Bear(ink, SubjectStrokes.C(0xD9A066), true); break;
            case "butterfly": GardenSubjects.Butterfly(ink); break;
            case "ladybird": GardenSubjects.Ladybird(ink); break;
            // The flower, like the gift below, takes a position and a scale: here it stands 10
            // below the centre of the box at full size.
            case "flower": GardenSubjects.Flower(ink, 0, 10, 1f); break;
            case "dragonfly": GardenSubjects.Dragonfly(ink); break;
            case "robot": MachineAndSpaceSubjects.Robot(ink); break;
            case "excavator": MachineAndSpaceSubjects.Excavator(ink); break;
            case "rocket": MachineAndSpaceSubjects.Rocket(ink); break;
            case "planet": MachineAndSpaceSubjects.Planet(ink, r); break;
            case "tyrannosaurus": DinosaurSubjects.Tyrannosaurus(ink); break;
            case "triceratops": DinosaurSubjects.Triceratops(ink); break;
            case "stegosaurus": DinosaurSubjects.Stegosaurus(ink); break;
            case "diplodocus": DinosaurSubjects.Diplodocus(ink, r); break;
            case "house": ToySubjects.House(ink); break;
            case "fish": AnimalSubjects.Fish(ink); break;
            case "boat": ToySubjects.Boat(ink); break;
            case "owl": AnimalSubjects.Owl(ink); break;
            case "dragon": MythSubjects.Dragon(ink); break;
            // Unicorn and reindeer are one drawing, told apart by the colour and the unicorn flag,
            // so a change to Horse alters both cards.
            case "unicorn": MythSubjects.Horse(ink, SubjectStrokes.C(0xF7F1FF), unicorn: true); break;
            case "reindeer": MythSubjects.Horse(ink, SubjectStrokes.C(0xA8703F), unicorn: false); break;
            case "phoenix": MythSubjects.Phoenix(ink); break;
            case "mermaid": MythSubjects.Mermaid(ink); break;
            case "snowman": NewYearSubjects.Snowman(ink); break;
            case "firtree": NewYearSubjects.FirTree(ink); break;
            // Scale 1 is above the 0.5 limit in Gift, so this gift has a face, unlike those under
            // the fir tree.
            case "gift": NewYearSubjects.Gift(ink, 0, 10, 1f); break;
            case "bee": GardenSubjects.Bee(ink); break;
            case "snail": GardenSubjects.Snail(ink); break;
            case "puppy": AnimalSubjects.Puppy(ink); break;
            case "bunny": AnimalSubjects.Bunny(ink); break;
            // The number selects the flat shape: 0 for the circle, 1 for the square, 2 for the
            // triangle.
            case "circle": ShapeSubjects.FlatShape(ink, 0); break;
            case "square": ShapeSubjects.FlatShape(ink, 1); break;
            case "triangle": ShapeSubjects.FlatShape(ink, 2); break;
            case "cube": ShapeSubjects.Cube(ink); break;
            case "sphere": ShapeSubjects.Sphere(ink); break;
            case "pyramid": ShapeSubjects.Pyramid(ink); break;
            case "car": VehicleSubjects.Car(ink); break;
            case "bus": VehicleSubjects.Bus(ink); break;
            case "tractor": VehicleSubjects.Tractor(ink); break;
            case "airplane": VehicleSubjects.Airplane(ink); break;
            default: throw new ArgumentException($"No drawing for '{subject}'.");
        }

        (ink.Part, ink.PartNumber) = (FigurePart.Body, 0);
    }

    /// <summary>A five- or more-pointed star, for card borders and backdrops as well as subjects.</summary>
    public static SKPath StarPath(float x, float y, float outer, float inner, int points) => SubjectStrokes.StarPath(x, y, outer, inner, points);
}
