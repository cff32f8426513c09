using System.Text;

namespace FourCorners;

/// <summary>
/// A file a command writes (a match record): opened at once so a path that cannot be written stops the
/// command before it starts, and any later write failure (full disk) ends the command with one line
/// instead of a stack trace. Writing goes through the ordinary <see cref="TextWriter"/> calls.
/// </summary>
public sealed class OutputFile : TextWriter
{
    private readonly StreamWriter inner;
    private readonly string what;
    private readonly bool throwOnFailure;
    private bool failed, disposed;

    private OutputFile(StreamWriter inner, string path, string what, bool throwOnFailure)
    {
        this.inner = inner;
        Path = path;
        this.what = what;
        this.throwOnFailure = throwOnFailure;
    }

    public string Path { get; }

    /// <summary>The first write failure, or null while every write went through.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    /// <summary>
    /// Opens (creates or empties) <paramref name="path"/>; throws <see cref="OutputFileException"/> when it
    /// cannot. With <paramref name="throwOnFailure"/> a failed write throws it too (a command whose own
    /// loop writes); otherwise the failure waits in <see cref="Failure"/> for the command to look.
    /// </summary>
    public static OutputFile Create(string path, string what, bool throwOnFailure = false)
    {
        try
        {
            // No directory is made for it: a mistyped directory is refused rather than quietly created.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new OutputFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false }, path, what, throwOnFailure);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new OutputFileException($"cannot write the {what} '{path}': {e.Message}");
        }
    }

    /// <summary>Checks at start that a file can be written at <paramref name="path"/> later (a picture), leaving nothing behind.</summary>
    public static void CheckWritable(string path, string what)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(full)) throw new IOException("it is a directory");
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new OutputFileException($"cannot write the {what} '{path}': {e.Message}");
        }
    }

    /// <summary>Throws the one-line failure when a write has failed (for commands that stop at once).</summary>
    public void ThrowIfFailed()
    {
        if (Failure != null) throw new OutputFileException(Failure);
    }

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (failed || disposed) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Failure = $"cannot write the {what} '{Path}': {e.Message}";
            if (throwOnFailure && !disposed) throw new OutputFileException(Failure);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !disposed)
        {
            Flush();
            disposed = true;
            try { inner.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The bytes that would not go have been reported by Flush; closing again fails the same way.
                Failure ??= $"cannot write the {what} '{Path}': {e.Message}";
            }
        }
        base.Dispose(disposing);
    }
}

/// <summary>An output file could not be written: the command ends with this one line and exit code 2.</summary>
public sealed class OutputFileException : Exception
{
    public OutputFileException(string message) : base(message) { }
}
