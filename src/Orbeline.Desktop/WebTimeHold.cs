using Orbeline.Engine;
using Orbeline.Platform.Web;

namespace Orbeline.Desktop;

/// <summary>
/// On the headless host simulated time runs far faster than the network answers: a map picture that takes
/// 200 ms to come would arrive tens of simulated seconds late. This web client keeps the requests it passes
/// on, so that the headless frame driver can hold the clock while one is in flight, as if the network
/// answered at once. Each request still ends by its own time limit. The app's other work off the frame
/// thread (a list read, a picture painted) is held for the same way.
/// </summary>
public sealed class WebTimeHold(IWebClient inner) : IWebClient, IBackgroundWork
{
    private readonly List<IPending> _inFlight = new();
    private readonly object _gate = new();

    public IWebRequest GetText(string url, WebLimits limits) => Keep(inner.GetText(url, limits));

    public IWebRequest GetText(string url, WebLimits limits, WebRequestOptions options) => Keep(inner.GetText(url, limits, options));

    public IWebRequest GetPicture(string url, WebLimits limits) => Keep(inner.GetPicture(url, limits));

    public IWebRequest GetPicture(string url, WebLimits limits, WebRequestOptions options) => Keep(inner.GetPicture(url, limits, options));

    /// <summary>The app's other work off the frame thread, held for in the same way.</summary>
    public void Add(IPending work)
    {
        lock (_gate) _inFlight.Add(work);
    }

    private IWebRequest Keep(IWebRequest request)
    {
        Add(request);
        return request;
    }

    /// <summary>Blocks the calling thread until no request is in flight, or a real-time limit passes.</summary>
    public void WaitForAnswers(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            lock (_gate)
            {
                _inFlight.RemoveAll(static r => r.isDone);
                if (_inFlight.Count == 0) return;
            }
            if (DateTime.UtcNow >= deadline) return;
            Thread.Sleep(1);
        }
    }
}

/// <summary>The headless host's frame driver: fixed 1/60 s steps that wait for the network's answers first.</summary>
public sealed class HeadlessFrameDriver(Runtime runtime, WebTimeHold web) : FrameDriver(runtime)
{
    /// <summary>Longest real wait for answers before a frame goes on regardless.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(30);

    public override void Step(float seconds = FixedStep)
    {
        web.WaitForAnswers(AnswerLimit);
        base.Step(seconds);
    }
}
