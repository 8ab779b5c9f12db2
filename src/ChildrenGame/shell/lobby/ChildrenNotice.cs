/*
 * Scrolls queued texts across the strip one at a time, cycling through the list for as long as it
 * holds anything. Start queues the built-in texts through AddNoticeStr, which starts a pass only
 * when none is running. Each PlaySysCoroutine pass shows one text and, on its last step, starts
 * the next pass itself, with IsOpening staying true in between.
 */
using System.Collections;
using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Routines;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>A one-line marquee in a masked strip: each text enters from the right and moves 2 units per fixed step.</summary>
public sealed class ChildrenNotice : Component
{
    public const string BackgroundPath = "bg";
    public const string NoticeTextPath = "mask/notice_text";

    public static readonly string[] BuiltIn =
    [
        "全方位多角度满足孩子关于语言学习的不同需求",
        "课内课外有机结合给孩子打开科学之门的钥匙",
        "养成过硬的阅读写作能力培育面向未来的人文素养",
    ];

    public readonly List<string> Notice_List = [];
    public Routine? ComCoroutine;
    public GameObject? ImageBG;
    public Text? NoticeText;
    public Vector3 FirstPos = new(1465, 0, 0);
    public float MoveTimes = 28;
    public int index;

    private bool IsOpening { get; set; }

    internal bool Opening => IsOpening;

    protected override void Awake()
    {
        ChildrenGameApp.Instance.Notice = this;
        ImageBG = BindObject(BackgroundPath);
        NoticeText = Bind<Text>(NoticeTextPath);
    }

    protected override void Start()
    {
        GameObject.SetActive(false);
        IsOpening = false;
        AddNoticeStr(BuiltIn);
    }

    public void AddNoticeStr(IEnumerable<string> str_list)
    {
        GameObject.SetActive(true);
        foreach (var s in str_list)
        {
            // A text already in the list is skipped, so adding it again does not make it appear
            // twice per cycle.
            if (!Notice_List.Contains(s))
            {
                Notice_List.Add(s);
            }
        }

        // A running pass picks up new texts once index reaches them; a second coroutine would move
        // the same label twice per step.
        if (!IsOpening)
        {
            ComCoroutine = StartCoroutine(PlaySysCoroutine());
        }
    }

    private IEnumerator PlaySysCoroutine()
    {
        IsOpening = true;
        if (NoticeText != null)
        {
            NoticeText.Rect.LocalPosition = FirstPos;
        }

        ImageBG?.SetActive(true);
        if (Notice_List.Count > 0 && NoticeText != null)
        {
            NoticeText.Value = Notice_List[index];
            index++;
            // Wraps after the last text: with three texts index goes 0, 1, 2, 0.
            if (index >= Notice_List.Count)
            {
                index = 0;
            }
        }

        // With MoveTimes at 28 this is 1400 steps of 2 units, so the text travels 2800 units, from
        // x 1465 to -1335.
        var length = (int)(MoveTimes * 50);
        for (var i = 0; i < length; i++)
        {
            yield return WaitForFixedUpdate.Instance;
            if (NoticeText != null)
            {
                var p = NoticeText.Rect.LocalPosition;
                NoticeText.Rect.LocalPosition = new Vector3(p.X - 2, 0, 0);
            }

            if (i == length - 1)
            {
                if (Notice_List.Count > 0)
                {
                    ComCoroutine = StartCoroutine(PlaySysCoroutine());
                }
                else
                {
                    ComCoroutine = null;
                    IsOpening = false;
                    GameObject.SetActive(false);
                }
            }
        }
    }
}
