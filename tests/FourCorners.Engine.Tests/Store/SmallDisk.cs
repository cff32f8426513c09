using System.Diagnostics;

namespace FourCorners.Engine.Tests.Store;

/// <summary>
/// A real small file system (tmpfs) mounted for one test, so a full or read-only disk is the kernel's and
/// not a pretence. Needs the right to mount (root in the CI container); tests skip with the reason otherwise.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> whyNot = new(Probe);

    /// <summary>Why small disks cannot be mounted here, or null when they can.</summary>
    public static string? WhyNot => whyNot.Value;

    public SmallDisk(string sizeOption = "200k")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fourcorners-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", "size=" + sizeOption + ",mode=0777", "tmpfs", Path);
        if (code != 0) throw new InvalidOperationException($"mount failed: {error}");
    }

    public string Path { get; }
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Makes the whole file system read-only, as a read-only disk or mount is (even for root).</summary>
    public void MakeReadOnly()
    {
        var (code, error) = Run("mount", "-o", "remount,ro", Path);
        if (code != 0) throw new InvalidOperationException($"remount read-only failed: {error}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "small disks are mounted with Linux tmpfs";
        try
        {
            using var disk = new SmallDisk("64k");
            File.WriteAllText(disk.Sub("probe"), "x");
            return null;
        }
        catch (Exception e)
        {
            return $"cannot mount a small tmpfs here ({e.Message.Trim()})";
        }
    }

    private static (int code, string error) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}

/// <summary>A fact that needs <see cref="SmallDisk"/>: skipped, with the reason, where mounting is refused.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is { } reason) Skip = reason;
    }
}
