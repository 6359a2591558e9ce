using System.Diagnostics;
using System.Text;

namespace Bonebrew.Engine;

/// <summary>
/// The engine's log. Every message goes to the <see cref="MessageReceived"/> listeners, to standard
/// error (unless <see cref="WriteToStandardError"/> is off) and, once <see cref="OpenFile"/> was
/// called, to a log file, each file line stamped with the UTC time (ISO 8601). Safe to call from
/// any thread; listeners run on the calling thread. Logging never throws: a log file that can no
/// longer be written (a full disk) is closed, standard error says once that the rest of the file's
/// log is lost, and the game goes on.
/// </summary>
public static class Log
{
    private static readonly Lock s_gate = new();
    private static StreamWriter? s_file;

    /// <summary>Raised for every message, after it was written.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>Whether messages are echoed to standard error. On by default.</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>The least severity written to standard error and the file; listeners get everything.</summary>
    public static LogKind MinimumKind { get; set; } = LogKind.Info;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>The clock of the file lines' time stamps; the system clock unless a test sets another.</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    public static void Info(string text) => Write(LogKind.Info, text, string.Empty);

    public static void Warning(string text) => Write(LogKind.Warning, text, string.Empty);

    public static void Error(string text) => Write(LogKind.Error, text, new StackTrace(1, false).ToString());

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    public static void Exception(string context, Exception exception) =>
        Write(LogKind.Exception, context + exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    /// <summary>
    /// Starts writing to <paramref name="path"/> (appending), creating its folder. A file that cannot
    /// be opened is reported on standard error and the log goes on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_gate)
        {
            CloseFileLocked();
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                // No buffer in the file stream: a line that cannot be written is dropped, never kept to fail again at close.
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryWriteStandardError($"[log] cannot open log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (s_gate)
        {
            CloseFileLocked();
        }
    }

    /// <summary>Writes <paramref name="text"/> to the log file only (a run's opening line), stamped like every file line.</summary>
    public static void FileOnly(string text)
    {
        lock (s_gate)
        {
            WriteFileLocked(Stamp() + text, string.Empty);
        }
    }

    private static void CloseFileLocked()
    {
        var file = s_file;
        s_file = null;
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What was left to write is already lost and was reported when it failed.
        }
    }

    private static void WriteFileLocked(string line, string stackTrace)
    {
        if (s_file == null)
        {
            return;
        }

        try
        {
            s_file.WriteLine(line);
            if (stackTrace.Length > 0)
            {
                s_file.WriteLine(stackTrace);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it. Said once; standard error keeps the messages.
            var path = FilePath;
            CloseFileLocked();
            TryWriteStandardError($"[log] cannot write log file '{path}': {e.Message}; the rest of this run's log file is lost (messages still go to standard error).");
        }
    }

    private static void TryWriteStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    private static string Stamp() =>
        Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", System.Globalization.CultureInfo.InvariantCulture);

    private static void Write(LogKind kind, string text, string stackTrace)
    {
        if (kind >= MinimumKind)
        {
            var line = FormatLine(kind, text);
            lock (s_gate)
            {
                if (WriteToStandardError)
                {
                    TryWriteStandardError(line);
                }

                if (s_file != null)
                {
                    WriteFileLocked(Stamp() + line, kind >= LogKind.Error ? stackTrace : string.Empty);
                }
            }
        }

        MessageReceived?.Invoke(new LogMessage(kind, text, stackTrace));
    }

    private static string FormatLine(LogKind kind, string text)
    {
        var tag = kind switch
        {
            LogKind.Info => "info",
            LogKind.Warning => "warn",
            LogKind.Error => "error",
            _ => "exception",
        };
        return $"[{tag}] {text}";
    }
}
