using Engine.Scene;

namespace Playroom.Shell.Lobby;

/// <summary>One shown toast: its text, whether it was shown with the duplicate check, its object and its hide task.</summary>
internal sealed class ToastRecord(string text, bool checkContains, GameObject obj)
{
    public string Text { get; } = text;

    public bool CheckContains { get; } = checkContains;

    public GameObject Obj { get; } = obj;

    public long HideId { get; set; } = -1;
}
