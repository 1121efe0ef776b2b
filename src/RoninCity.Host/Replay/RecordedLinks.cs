using System.ComponentModel;
using System.Diagnostics;

namespace RoninCity.Host.Replay;

/// <summary>What the opener said when the game opened a link: it opened, it did not, or it failed with a message.</summary>
public readonly record struct LinkAnswer(bool Opened, string? Failure = null);

/// <summary>
/// Links the game opens change what it does next (no browser: it shows its own copy of the page), so a recording keeps
/// each answer of the opener in order and a replay gives them back without starting anything.
/// </summary>
public sealed class RecordedLinks
{
    private int _next;

    /// <summary>The answers, in the order the game asked.</summary>
    public List<LinkAnswer> Answers { get; } = new();

    /// <summary>Set when a replay asked for more links than the recording opened: the run has gone another way.</summary>
    public bool RanOut { get; private set; }

    /// <summary>Wraps a real opener so that each of its answers is kept.</summary>
    public Func<ProcessStartInfo, bool> Recording(Func<ProcessStartInfo, bool> launch) => info =>
    {
        try
        {
            bool opened = launch(info);
            Answers.Add(new LinkAnswer(opened));
            return opened;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Answers.Add(new LinkAnswer(false, e.Message));
            throw;
        }
    };

    /// <summary>An opener that starts nothing and answers as the recording's did, in turn.</summary>
    public static RecordedLinks Replaying(IReadOnlyList<LinkAnswer> answers)
    {
        var links = new RecordedLinks();
        links.Answers.AddRange(answers);
        return links;
    }

    /// <summary>The next recorded answer (for <see cref="UrlOpener"/>); past the last one, not opened.</summary>
    public bool Answer(ProcessStartInfo info)
    {
        if (_next >= Answers.Count)
        {
            RanOut = true;
            return false;
        }
        var a = Answers[_next++];
        if (a.Failure != null) throw new InvalidOperationException(a.Failure);
        return a.Opened;
    }
}
