namespace Orbeline.Catalogue;

/// <summary>What is wrong with an entry of the add-satellite dialog, in the order the checks run.</summary>
public enum AddedSatelliteFault
{
    None,
    NameMissing,
    /// <summary>The name holds ";" or "|", which the record list cannot carry.</summary>
    NameNotStorable,
    LongitudeMissing,
    /// <summary>Not a number, or outside 0 (excluded) to 180 (included).</summary>
    LongitudeInvalid,
}

/// <summary>Checks a satellite typed by the user and puts it in front of the stored added list.</summary>
public static class AddedSatelliteEntry
{

    /// <summary>
    /// The first fault of the entry, the name checked before the longitude. <paramref name="longitudeText"/>
    /// is the typed longitude with its decimal commas turned into points, stored as typed otherwise.
    /// </summary>
    public static AddedSatelliteFault Check(string name, string typedLongitude, out string longitudeText)
    {
        longitudeText = typedLongitude.Replace(',', '.');
        if (name.Length == 0) return AddedSatelliteFault.NameMissing;
        // Without escaping, a ";" would make the record unreadable and a "|" would split it in two.
        if (!RecordList.CanCarry(name)) return AddedSatelliteFault.NameNotStorable;
        if (typedLongitude.Length == 0) return AddedSatelliteFault.LongitudeMissing;
        if (!NumberText.TryParse(longitudeText, out float value) || value <= 0f || value > 180f)
            return AddedSatelliteFault.LongitudeInvalid;
        return AddedSatelliteFault.None;
    }

    /// <summary>The stored list with the new record in front (newest first); a missing list counts as empty.</summary>
    public static string Prepend(string? storedList, string name, string longitudeText, string orientation) =>
        RecordList.Record(name, longitudeText, orientation) + (storedList ?? string.Empty);
}
