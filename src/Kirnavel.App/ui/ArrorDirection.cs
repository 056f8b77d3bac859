namespace Kirnavel.App.UI;

/// <summary>What a language arrow passes: Left moves to the previous language, Right to the next.</summary>
public enum ArrorDirection
{
    Left = 1,
    Right = 2,
}
