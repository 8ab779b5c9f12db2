using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Logging;

namespace Playroom.Shell.Lobby;

/// <summary>The framework's toast: 2-second toasts at least 800 wide, stacked 200 units apart.</summary>
public sealed class CommonHintDlg : ToastPanelBase
{
    protected override float ToastScale => 1f;

    protected override bool ResetRotation => true;

    protected override long Life => 2000;

    protected override void Awake()
    {
        base.Awake();
        GameApp.Instance.CommonHintDlgScript = this;
    }

    protected override float ComputeWidth(int characters) => Math.Max((48 * characters) + 100, 800);

    protected override Vector3 PositionFor(int visible) => new(0, (200 * visible) + 60, 0);

    protected override void LogShown(string text) => Log.Info("打印日志:" + text);

    protected override void LogDuplicate(string text) => Log.Info("已经包含这个提示语" + text);

    /// <summary>Kept for callers of the framework; there is nothing to clear.</summary>
    public void ClearHintDlg()
    {
    }
}
