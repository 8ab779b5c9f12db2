namespace Engine.Input;

/// <summary>A text field that typing can reach while no field holds the focus (the router takes only components).</summary>
public interface ITypingTarget : ITextInputHandler
{
    bool Interactable { get; }

    /// <summary>Whether typing with no field focused lands here (and focuses it) while this is the front-most such field.</summary>
    bool TakesUnfocusedTyping { get; }
}
