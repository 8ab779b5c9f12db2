/*
 * Formats the lookup failure at construction, storing neither parent nor path.
 */
namespace Engine.Scene;

public sealed class MissingChildException(GameObject parent, string path)
    : Exception($"Child '{path}' not found under '{parent.Path}'.");
