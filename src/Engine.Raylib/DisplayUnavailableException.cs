namespace Engine.Raylib;

/// <summary>The window could not be opened; the message is one sentence for the person who started the program.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
