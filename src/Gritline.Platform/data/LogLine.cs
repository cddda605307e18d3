namespace Gritline.Platform.Data;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One developer line as it was logged, for tests that capture the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"{Log.LevelName(Level)}: {Text}";
}
