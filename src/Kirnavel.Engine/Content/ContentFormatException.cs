namespace Kirnavel.Engine.Content;

/// <summary>Content that does not follow the bundle format; the asset (or bundle) that holds it fails to load.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string message)
        : base(message)
    {
    }
}
