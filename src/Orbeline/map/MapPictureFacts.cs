namespace Orbeline.Map;

/// <summary>
/// What the map knows of the picture it shows: whether it came from the disk cache without the server's
/// word this time (marked on the map); the tiles it was cut from, when it was (their attribution is shown,
/// and a zoom or a drag fetches the next tiles around them); and whether some of those tiles were missing
/// (such a picture is shown but not reused, so the next refresh asks for them again). The default is a
/// whole picture fresh from the static-map service.
/// </summary>
public readonly record struct MapPictureFacts(bool FromCache, TilePlan? Tiles, bool Partial);
