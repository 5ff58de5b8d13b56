namespace Orbeline.Platform.Magnetics;

public static class DecimalYear
{
    /// <summary>The year with the elapsed fraction of it, e.g. 2026-07-02 00:00 UTC is about 2026.5.</summary>
    public static double From(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        var start = new DateTime(utc.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        double days = DateTime.IsLeapYear(utc.Year) ? 366.0 : 365.0;
        return utc.Year + (utc - start).TotalDays / days;
    }
}
