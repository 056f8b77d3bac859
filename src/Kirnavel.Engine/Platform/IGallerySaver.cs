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

    /// <summary>
    /// Puts a finished video file into the album in the background, moving it (the file is gone from its place once
    /// saved) without ever holding it in memory, however long it is.
    /// </summary>
    GalleryWrite SaveVideoFileToGallery(string videoPath, string album, string fileNameTemplate);
}
