namespace Game.Core;

/// <summary>A version file that is not what the client expects; the message says where.</summary>
public sealed class VersionFileException(string message) : Exception(message);
