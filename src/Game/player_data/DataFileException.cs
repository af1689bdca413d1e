namespace Data;

/// <summary>A shipped data file is missing or malformed; the message names the file and the member at fault.</summary>
public sealed class DataFileException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;
}
