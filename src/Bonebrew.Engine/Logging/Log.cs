using System.Diagnostics;
using System.Text;

namespace Bonebrew.Engine;

/// <summary>
/// The engine's log. Every message goes to the <see cref="MessageReceived"/> listeners, to standard
/// error (unless <see cref="WriteToStandardError"/> is off) and, once <see cref="OpenFile"/> was
/// called, to a log file. Safe to call from any thread; listeners run on the calling thread.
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

                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[log] cannot open log file '{path}': {e.Message}");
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

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }

    private static void Write(LogKind kind, string text, string stackTrace)
    {
        if (kind >= MinimumKind)
        {
            var line = FormatLine(kind, text);
            lock (s_gate)
            {
                if (WriteToStandardError)
                {
                    Console.Error.WriteLine(line);
                }

                if (s_file != null)
                {
                    try
                    {
                        s_file.WriteLine(line);
                        if (kind >= LogKind.Error && stackTrace.Length > 0)
                        {
                            s_file.WriteLine(stackTrace);
                        }
                    }
                    catch (IOException)
                    {
                        // A full disk must not take the game down with it; standard error still has the line.
                    }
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
