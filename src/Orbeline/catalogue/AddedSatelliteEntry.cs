namespace Orbeline.Catalogue;

/// <summary>What is wrong with an entry of the add-satellite dialog, in the order the checks run.</summary>
public enum AddedSatelliteFault
{
    None,

    /// <summary>No name, or only spaces: it would make a button without a caption.</summary>
    NameMissing,

    /// <summary>The name holds ";" or "|", which the record list cannot carry.</summary>
    NameNotStorable,
    LongitudeMissing,

    /// <summary>Not a number, or outside 0 (excluded) to 180 (included).</summary>
    LongitudeInvalid,

    /// <summary>The list already has a satellite of that name (spaces around it aside), longitude and side.</summary>
    Duplicate,
}

/// <summary>Checks a satellite typed by the user, puts it in front of the stored added list, and takes one out.</summary>
public static class AddedSatelliteEntry
{
    /// <summary>
    /// The first fault of the entry, the name checked before the longitude and both before the list.
    /// <paramref name="longitudeText"/> is the typed longitude with its decimal commas turned into points,
    /// stored as typed otherwise. <paramref name="existing"/> are the satellites of the list (added and
    /// packaged, seen from the site or not): the same one twice would give two identical buttons.
    /// </summary>
    public static AddedSatelliteFault Check(string name, string typedLongitude, string orientation, IReadOnlyList<Satellite> existing,
        out string longitudeText)
    {
        longitudeText = typedLongitude.Replace(',', '.');
        float value = 0f;
        var fault = CheckName(name);
        if (fault == AddedSatelliteFault.None) fault = CheckLongitude(typedLongitude, out value);
        if (fault != AddedSatelliteFault.None) return fault;
        for (int i = 0; i < existing.Count; i++)
            if (IsSame(existing[i], name, value, orientation)) return AddedSatelliteFault.Duplicate;
        return AddedSatelliteFault.None;
    }

    /// <summary>The name's own fault: missing, or holding what the record list cannot carry.</summary>
    public static AddedSatelliteFault CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return AddedSatelliteFault.NameMissing;
        // Without escaping, a ";" would make the record unreadable and a "|" would split it in two.
        return RecordList.CanCarry(name) ? AddedSatelliteFault.None : AddedSatelliteFault.NameNotStorable;
    }

    /// <summary>The typed longitude's own fault: missing, or not a number above 0 and up to 180.</summary>
    public static AddedSatelliteFault CheckLongitude(string typedLongitude, out float value)
    {
        value = 0f;
        if (typedLongitude.Length == 0) return AddedSatelliteFault.LongitudeMissing;
        if (!NumberText.TryParse(typedLongitude.Replace(',', '.'), out value) || value <= 0f || value > 180f)
            return AddedSatelliteFault.LongitudeInvalid;
        return AddedSatelliteFault.None;
    }

    /// <summary>
    /// The same satellite: the same name once the spaces around it (which no caption shows) are set aside,
    /// the same longitude as a number (19.2 and 19.20 alike) and the same side.
    /// </summary>
    public static bool IsSame(Satellite satellite, string name, float longitude, string orientation) =>
        satellite.longitude == longitude
        && string.Equals(satellite.orientation, orientation, StringComparison.Ordinal)
        && satellite.name.AsSpan().Trim().SequenceEqual(name.AsSpan().Trim());

    /// <summary>The stored list with the new record in front (newest first); a missing list counts as empty.</summary>
    public static string Prepend(string? storedList, string name, string longitudeText, string orientation) =>
        RecordList.Record(name, longitudeText, orientation) + (storedList ?? string.Empty);

    /// <summary>
    /// A record list without the first record of <paramref name="satellite"/> (same name, longitude and
    /// side as it reads); every other piece stays exactly as it was written, longitudes as typed included.
    /// Null when the list holds no such record.
    /// </summary>
    public static string? Remove(string? storedList, Satellite satellite)
    {
        if (string.IsNullOrEmpty(storedList)) return null;
        string[] pieces = storedList.Split(RecordList.RecordSeparator);
        for (int i = 0; i < pieces.Length; i++)
        {
            var records = RecordList.ReadRecords(pieces[i]);
            if (records.Count != 1) continue;
            var read = records[0].satellite;
            if (read.name != satellite.name || read.longitude != satellite.longitude || read.orientation != satellite.orientation) continue;
            return string.Join(RecordList.RecordSeparator, pieces.Where((_, j) => j != i));
        }
        return null;
    }
}
