using System.Buffers.Binary;
using Orbeline.Engine;

namespace Orbeline.Gazetteer;

/// <summary>
/// When the last request to the geocoder went out, kept in a small file of the cache folder so that every
/// program using that folder keeps the geocoder's pace together: a shell loop of <c>angles --place</c> runs
/// one process after another, each of which would otherwise send its request at once.
/// </summary>
internal sealed class SharedSlot(string path)
{
    /// <summary>How long a program waits for another that holds the file (it holds it for a read and a write).</summary>
    private const int HoldMilliseconds = 2000;

    /// <summary>A slot further ahead than this is a clock set back, not a queue: it holds nobody up.</summary>
    private static readonly TimeSpan Believable = TimeSpan.FromMinutes(1);

    private bool _failed;

    /// <summary>
    /// The first time at or after <paramref name="wanted"/> that lies <paramref name="interval"/> after the slot
    /// the file holds, written back as the file's slot; <paramref name="wanted"/> itself when the file cannot be
    /// used (then the program keeps its own pace only). Blocks on the disk: for a worker.
    /// </summary>
    public DateTimeOffset Claim(DateTimeOffset wanted, TimeSpan interval)
    {
        if (_failed) return wanted;
        long giveUp = Environment.TickCount64 + HoldMilliseconds;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // FileShare.None locks the file against the other programs until it is closed.
                using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                Span<byte> ticks = stackalloc byte[sizeof(long)];
                var slot = wanted;
                if (file.Length == ticks.Length && file.Read(ticks) == ticks.Length)
                {
                    long held = BinaryPrimitives.ReadInt64LittleEndian(ticks);
                    if (held > 0 && held <= DateTimeOffset.MaxValue.UtcTicks - interval.Ticks)
                    {
                        var next = new DateTimeOffset(held, TimeSpan.Zero) + interval;
                        if (next > slot && next - wanted < Believable) slot = next;
                    }
                }
                BinaryPrimitives.WriteInt64LittleEndian(ticks, slot.UtcTicks);
                file.Position = 0;
                file.Write(ticks);
                file.SetLength(ticks.Length);
                return slot;
            }
            catch (IOException) when (Environment.TickCount64 < giveUp)
            {
                Thread.Sleep(10); // another program is claiming its slot
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _failed = true;
                Log.Error("OnlineGeocoder: cannot use " + LogText.Outside(path) + " (" + e.GetType().Name +
                    "): this program keeps one request a second on its own");
                return wanted;
            }
        }
    }
}
