using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine;

namespace Playroom.Shell.Lobby;

/// <summary>The lobby's toast: 3-second toasts stacked 100 units apart, drawn at 0.6 scale.</summary>
public sealed class ChildrenHintPanel : ToastPanelBase
{
    /// <summary>The running app's toast panel, while it lives.</summary>
    public static ChildrenHintPanel? Instance => ChildrenGameApp.Instance.hintPanel;

    protected override float ToastScale => 0.6f;

    protected override bool ResetRotation => false;

    protected override long Life => 3000;

    protected override void Awake()
    {
        base.Awake();
        ChildrenGameApp.Instance.hintPanel = this;
    }

    protected override float ComputeWidth(int characters) => (65 * characters) + 100;

    /// <summary>
    /// With two visible, y is 100 * 2 + 60 = 260.
    /// </summary>
    protected override Vector3 PositionFor(int visible) => new(0, (100 * visible) + 60, 0);

    protected override void LogCall(string text) => Log.Info(text);
}
