/*
 * Reports a missing component by Type.Name, which omits the namespace.
 */
namespace Engine.Scene;

public sealed class MissingComponentException(GameObject target, Type type)
    : Exception($"'{target.Path}' has no {type.Name}.");
