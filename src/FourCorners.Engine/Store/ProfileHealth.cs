namespace FourCorners.Engine;

/// <summary>
/// Whether the profile is being saved, and the line the player should read about it. The store reports
/// here when a save fails (full disk, file gone) or when it opened read-only; the menu and the match each
/// show a notice once. Written from the store's thread, read on the main loop.
/// </summary>
public sealed class ProfileHealth
{
    public const string NoticeSaveFailed = "Your progress is not being saved: the profile cannot be written ({0}). Changes are kept until you quit.";
    public const string NoticeReadOnly = "Your profile in {0} is read-only: changes this session will not be kept.";

    /// <summary>The places that tell the player, each once per notice.</summary>
    public const string Menu = "menu", Match = "match";

    private readonly object gate = new();
    private readonly Dictionary<string, int> shown = new(StringComparer.Ordinal);
    private string? notice;
    private bool noticeIsAboutSaving;
    private int version;

    public ProfileHealth(string? notice = null, bool saving = true)
    {
        this.notice = string.IsNullOrEmpty(notice) ? null : notice;
        if (this.notice != null) version = 1;
        IsSaving = saving;
        noticeIsAboutSaving = !saving;
    }

    /// <summary>False once a write has not reached the disk (or the profile opened read-only).</summary>
    public bool IsSaving { get; private set; }

    /// <summary>The latest line for the player, or null when nothing needs telling.</summary>
    public string? Notice { get { lock (gate) return notice; } }

    /// <summary>A write did not reach the disk: the player is told once per place.</summary>
    public void ReportNotSaving(string line)
    {
        lock (gate)
        {
            IsSaving = false;
            if (line == notice) return;
            notice = line;
            noticeIsAboutSaving = true;
            Volatile.Write(ref version, version + 1);
        }
    }

    /// <summary>A notice that is not about saving (the profile was set aside and started afresh).</summary>
    public void Tell(string line)
    {
        lock (gate)
        {
            if (string.IsNullOrEmpty(line) || line == notice) return;
            notice = line;
            noticeIsAboutSaving = false;
            Volatile.Write(ref version, version + 1);
        }
    }

    /// <summary>
    /// The notice when <paramref name="place"/> has not shown it yet; then it counts as shown there.
    /// A match only tells about saving (a profile set aside is the menu's news).
    /// </summary>
    public bool TryTake(string place, out string line)
    {
        // Asked every frame: with nothing ever to tell (nearly always) the lock is not taken. A notice
        // reported meanwhile from the store's thread is seen at the next frame's read.
        if (Volatile.Read(ref version) == 0) { line = ""; return false; }
        lock (gate)
        {
            line = notice ?? "";
            if (notice == null || (place == Match && !noticeIsAboutSaving)) return false;
            if (shown.TryGetValue(place, out var seen) && seen == version) return false;
            shown[place] = version;
            return true;
        }
    }
}
