using System.Text;

namespace Orbeline.Catalogue;

/// <summary>
/// One record as read from a record list: the satellite, plus the longitude field exactly as the list
/// wrote it (the sky view labels its favourites with that text, not with a reformatted number).
/// </summary>
public sealed record SatelliteRecord(Satellite satellite, string longitudeText)
{
    /// <summary>Name, longitude as written and side, joined by single spaces.</summary>
    public string label => SatelliteLabel.Of(satellite.name, longitudeText, satellite.orientation);
}

/// <summary>
/// The plain-text list of satellites: records "name;longitude;orientation" separated by "|", with no
/// escaping. Used for the packaged catalogue, the added satellites and the favourites.
/// </summary>
public static class RecordList
{
    public const char RecordSeparator = '|';
    public const char FieldSeparator = ';';

    /// <summary>Every well-formed record of the text, in text order. A missing text reads as empty.</summary>
    public static List<Satellite> Read(string? text) => Read(text, keep: null);

    /// <summary>The well-formed records for which <paramref name="keep"/> holds (all when it is null).</summary>
    public static List<Satellite> Read(string? text, Func<Satellite, bool>? keep)
    {
        var satellites = new List<Satellite>();
        foreach (SatelliteRecord record in ReadRecords(text, skippedPiece: null, keep))
            satellites.Add(record.satellite);
        return satellites;
    }

    /// <summary>
    /// The one reading routine behind every reader. A piece equal to <paramref name="skippedPiece"/>,
    /// compared before its white space is trimmed, is left out (the sky view uses it so the chosen
    /// satellite is not drawn twice); <paramref name="keep"/> filters the records that read.
    /// A piece that does not split into exactly three fields is skipped silently; a longitude field
    /// that is not a number reads as 0 and the record stays.
    /// </summary>
    public static List<SatelliteRecord> ReadRecords(string? text, string? skippedPiece = null, Func<Satellite, bool>? keep = null)
    {
        var records = new List<SatelliteRecord>();
        if (string.IsNullOrEmpty(text)) return records;

        foreach (string piece in text.Split(RecordSeparator))
        {
            if (skippedPiece is not null && string.Equals(piece, skippedPiece, StringComparison.Ordinal)) continue;

            string[] fields = piece.Trim().Split(FieldSeparator);
            if (fields.Length != 3) continue;

            NumberText.TryParse(fields[1], out float longitude);
            var satellite = new Satellite(fields[0], longitude, fields[2]);
            if (keep is not null && !keep(satellite)) continue;
            records.Add(new SatelliteRecord(satellite, fields[1]));
        }
        return records;
    }

    /// <summary>A record's text without its final bar, the longitude in the general numeric form.</summary>
    public static string RecordText(string name, float longitude, string orientation) =>
        name + FieldSeparator + NumberText.Format(longitude) + FieldSeparator + orientation;

    /// <summary>A whole record, ended by its bar, the longitude in the general numeric form.</summary>
    public static string Record(string name, float longitude, string orientation) =>
        RecordText(name, longitude, orientation) + RecordSeparator;

    /// <summary>A whole record whose longitude field is given as text (the add dialog keeps what was typed).</summary>
    public static string Record(string name, string longitudeText, string orientation) =>
        name + FieldSeparator + longitudeText + FieldSeparator + orientation + RecordSeparator;

    public static string Record(Satellite satellite) =>
        Record(satellite.name, satellite.longitude, satellite.orientation);

    /// <summary>The records one after the other; empty when there are none, otherwise ending with "|".</summary>
    public static string Write(IEnumerable<Satellite> satellites)
    {
        var text = new StringBuilder();
        foreach (Satellite satellite in satellites) text.Append(Record(satellite));
        return text.ToString();
    }

    /// <summary>
    /// Whether a field can be written without breaking the list: the syntax has no escaping, so a
    /// ";" would make the record unreadable and a "|" would split it in two.
    /// </summary>
    public static bool CanCarry(string field) =>
        field.IndexOf(FieldSeparator) < 0 && field.IndexOf(RecordSeparator) < 0;
}
