namespace Bonebrew.Game.Units;

/// <summary>
/// Collects what is wrong with definitions while they are checked, so that a load reports every
/// problem at once. Something used but not defined, or a value the game cannot run with, is an
/// error; something that loads but will likely not do what its author meant is a warning.
/// </summary>
public sealed class DefinitionProblems
{
    private readonly List<string> _errors = [];
    private readonly List<string> _warnings = [];

    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyList<string> Warnings => _warnings;

    public void Error(string source, string message) => _errors.Add($"{source}: {message}");

    public void Warning(string source, string message) => _warnings.Add($"{source}: {message}");

    /// <summary>
    /// Takes in what a failed content load reported: every problem of a
    /// <see cref="DefinitionException"/>, or the message of a file that did not read (which already
    /// names the file). Anything else is not a content problem and is thrown on.
    /// </summary>
    public void Add(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        switch (failure)
        {
            case AggregateException { InnerExceptions.Count: > 0 } all:
                foreach (var inner in all.InnerExceptions)
                {
                    Add(inner);
                }

                break;
            case DefinitionException definitions:
                _errors.AddRange(definitions.Problems);
                break;
            case InvalidDataException or FormatException or AssetLoadException or IOException or UnauthorizedAccessException:
                _errors.Add(failure.Message.TrimEnd('.'));
                break;
            default:
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                break;
        }
    }

    /// <summary>Logs the warnings, then throws one <see cref="DefinitionException"/> with every error when there is any.</summary>
    public void ThrowIfErrors(string summary)
    {
        foreach (var warning in _warnings)
        {
            Log.Warning(warning);
        }

        if (_errors.Count > 0)
        {
            throw new DefinitionException(summary, [.. _errors]);
        }
    }
}
