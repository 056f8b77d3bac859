using Kirnavel.Engine.Graphics;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// The device gallery: pictures and videos go into named albums. "{0}" in a file-name template is filled by the
/// saver so that no two saves share a name; the template's ending chooses the picture encoding.
/// </summary>
public interface IGallerySaver
{
    GalleryPermission SaveImageToGallery(ScreenPicture picture, string album, string fileNameTemplate);

    GalleryPermission SaveVideoToGallery(byte[] video, string album, string fileNameTemplate);
}
