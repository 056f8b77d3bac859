namespace Kirnavel.Engine.Scene;

/// <summary>
/// A field value that an instantiated copy must not share with its template (such as an event's listener list):
/// the cloner stores <see cref="CopyForInstance"/> in the copy instead.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstance();
}
