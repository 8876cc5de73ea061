namespace Crowdrun.Content;

/// <summary>A level file that cannot be played; the message is one line naming the file, the field and the problem.</summary>
public sealed class LevelFileException(string message) : Exception(message);
