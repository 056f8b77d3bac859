namespace Kirnavel.ContentBuilder.Audio;

/// <summary>The synthesised sound effects a card can have.</summary>
public enum EffectKind
{
    Boing,
    Whoosh,
    Chime,
    Pop,
    Roar,
    Trumpet,
    Honk,
    EngineHum,
    Footsteps,
    Sparkle,
    Splash,
    Buzz,
    Quack,
    Meow,
    Bark,
    Jingle,
    Beep,
    Rumble,
    Liftoff,
}
