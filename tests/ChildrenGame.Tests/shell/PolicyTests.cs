/*
 * Checks the policy texts by starting the game with chosen settings, clicking through to the
 * policy and reading the labels that end up on show. The two theories fill an AppSettings, hand it
 * to ShownBlocks and search the dictionary it returns, which maps block names to texts.
 * ShownBlocks also leaves the running harness in the game field, where later steps look up further
 * objects and Dispose finds it, so it has to run before a test reads that field. The last test
 * goes its own way, past the consent to the login dialog, and measures with Misfit whether the
 * texts fit their boxes.
 */
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Shell;

/// <summary>The policy as the consent panel shows it: the provider and contact lines, and the texts fitting their boxes.</summary>
public sealed class PolicyTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The provider line is looked for in both of these blocks, the contact line only in the
    /// second.
    /// </summary>
    private const string ProviderBlock = "yinsi_2";
    private const string ContactBlock = "yinsi_16";

    /// <summary>
    /// Stays null until a test starts the game, so Dispose has nothing to do when a test fails
    /// before that.
    /// </summary>
    private GameHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>Opens the consent panel the way a parent does and returns the shown text of each policy block by name.</summary>
    private Dictionary<string, string> ShownBlocks(AppSettings settings)
    {
        // The order of clicks is fixed: the login button brings up the gate, and the read button
        // can be pressed only once the gate is passed and the panel is there. The single steps let
        // the loop act on one click before the next lookup.
        game = new GameHarness(settings: settings).Start();
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        game.Click("bg/YinSiPanel/panel/AgreePanel/readBtn");
        game.Host.Step(1);
        var content = ChildrenGameApp.Instance.YinSiPanel!.Content!;
        // The child named "item" is not a policy block and is left out. ToDictionary throws on a
        // repeated name, so two blocks with the same name fail the test instead of hiding one
        // another.
        return content.Children.Where(c => c.Name != "item").ToDictionary(c => c.Name, c => c.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A null argument leaves its key out altogether, while a blank string is stored as it is. The
    /// cases need both, since an unset and a blank value must give the same policy lines.
    /// </summary>
    private static AppSettings Settings(string? provider, string? contact)
    {
        var s = new AppSettings();
        if (provider != null)
        {
            s[AppSettings.PolicyOperatorKey] = provider;
        }

        if (contact != null)
        {
            s[AppSettings.PolicyContactKey] = contact;
        }

        return s;
    }

    /// <summary>
    /// Each row holds a name for failure messages, the two settings and the two lines expected from
    /// them. In the last row a line break inside a value, "\n" or "\r\n" alike, turns into one
    /// space and the blanks at the ends go, so "星星\n工作室 " is shown as "星星 工作室".
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> Cases => new()
    {
        { "both set", "星星工作室", "help@xingxing.test", "本应用由“星星工作室”提供。", "联系方式：help@xingxing.test" },
        { "both unset", null, null, PolicyText.OperatorUnset, PolicyText.ContactUnset },
        { "only blanks", "   ", "\t", PolicyText.OperatorUnset, PolicyText.ContactUnset },
        { "only the provider", "星星工作室", null, "本应用由“星星工作室”提供。", PolicyText.ContactUnset },
        { "a value over two lines", "星星\n工作室 ", " 电话 010-1234\r\n5678", "本应用由“星星 工作室”提供。", "联系方式：电话 010-1234 5678" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheProviderAndContactLinesComeFromTheSettingsOrSayHowToReachTheMaker(string kind, string? provider, string? contact, string providerLine, string contactLine)
    {
        var blocks = ShownBlocks(Settings(provider, contact));

        Assert.Equal(YinSiPanel.TextCount, blocks.Count);
        // A placeholder that was never filled in would still show its opening "{Policy".
        Assert.All(blocks, b => Assert.DoesNotContain("{Policy", b.Value, StringComparison.Ordinal));
        // Splitting first makes Contains compare whole lines, so a provider line with anything
        // before or after it does not count as a match.
        var lines = blocks[ProviderBlock].Split('\n');
        Assert.True(lines.Contains(providerLine), kind + ": the provider block says\n" + blocks[ProviderBlock]);
        var last = blocks[ContactBlock].Split('\n');
        Assert.True(last.Contains(providerLine) && last.Contains(contactLine), kind + ": the contact block says\n" + blocks[ContactBlock]);
        // Holds for a null contact and for the tab of the "only blanks" row, which Trim reduces to
        // nothing.
        if (contact == null || contact.Trim().Length == 0)
        {
            // Unfilled, the policy points to where the app came from instead of a made-up address.
            Assert.Contains("得到本应用的地方", blocks[ContactBlock], StringComparison.Ordinal);
            // Looks through every block, not just the contact one, for the sign of a mail address.
            Assert.DoesNotContain("@", string.Concat(blocks.Values), StringComparison.Ordinal);
        }
    }

    /// <summary>The responsible person, the reply time and the record's keeping days as set (null: left unset).</summary>
    public static TheoryData<string?, string?, string?, string, string, string> Filled => new()
    {
        { null, null, null, PolicyText.ResponsibleUnset, "15 个工作日", "超过 365 天" },
        { "王老师", "5", "30", "负责儿童个人信息保护的人：王老师", "5 个工作日", "超过 30 天" },
    };

    [Theory]
    [MemberData(nameof(Filled))]
    public void TheResponsiblePersonReplyTimeAndKeepingDaysComeFromTheSettingsAndTheCornersControlsAreNamed(
        string? responsible, string? replyDays, string? keptDays, string responsibleLine, string reply, string kept)
    {
        var s = new AppSettings();
        // A null value is skipped so that its key stays unset and the policy has to use its
        // default, which the first row expects to be 15 working days and 365 days of keeping.
        foreach (var (key, value) in new[] { ("PolicyResponsible", responsible), ("PolicyReplyDays", replyDays), ("LearningRecordDays", keptDays) })
        {
            if (value != null)
            {
                s[key] = value;
            }
        }

        var blocks = ShownBlocks(s);
        // Puts the blocks in reading order by the number after "yinsi_"; sorted as text, yinsi_10
        // would come before yinsi_2. A block whose name does not end in a number makes int.Parse
        // throw.
        var all = string.Join("\n", blocks.OrderBy(b => int.Parse(b.Key["yinsi_".Length..], System.Globalization.CultureInfo.InvariantCulture)).Select(b => b.Value));
        Assert.DoesNotContain("{", all, StringComparison.Ordinal);
        // The line has to stand whole in both blocks, whereas the reply time and keeping days
        // below may be part of a longer sentence.
        Assert.Contains(responsibleLine, blocks[ProviderBlock].Split('\n'));
        Assert.Contains(responsibleLine, blocks[ContactBlock].Split('\n'));
        Assert.Contains(reply, blocks[ContactBlock], StringComparison.Ordinal);
        Assert.Contains(kept, all, StringComparison.Ordinal);
        Assert.Contains("第" + Playroom.Shell.PolicyConsent.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "版", blocks["yinsi_1"], StringComparison.Ordinal);

        // The summary under the consent says the same keeping time.
        Assert.Contains("最多" + (keptDays ?? "365") + "天", game!.Find("bg/YinSiPanel/" + YinSiPanel.SummaryPath).GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Each of the corner's data controls, by the label its button shows, is named in the policy.
        var corner = Engine.Resources.ResourceStore.LoadTemplate(Playroom.Shell.Parents.ParentsCornerOpener.CornerTemplate)!.Instantiate(game.Host.Loop.Root);
        foreach (var path in new[] { Playroom.Shell.Parents.ParentsCorner.ClearButtonPath, Playroom.Shell.Parents.ParentsCorner.ExportButtonPath, Playroom.Shell.Parents.ParentsCorner.WithdrawButtonPath })
        {
            // Reading the label from the corner's own template ties the two together: renaming a
            // button without changing the policy text fails here.
            var label = corner.FindRequired(path + "/Text").GetRequiredComponent<Text>().Value;
            Assert.Contains("“" + label + "”", all, StringComparison.Ordinal);
        }
    }

    /// <summary>Where a text does not fit its box at its smallest size, why.</summary>
    private static string? Misfit(GameObject o)
    {
        var text = o.GetRequiredComponent<Text>();
        var box = text.Rect.World.ScaledSize;
        var (lines, size, lineHeight) = text.Layout(box.X, box.Y);
        // Layout returns the size it settled on, and a size below the minimum means the text was
        // squeezed further than allowed. The 0.01 only absorbs rounding.
        if (size < text.MinFontSize - 0.01f)
        {
            return $"{o.Name} shrinks to {size}";
        }

        // Compares the height of the laid-out lines with the box, with half a unit to spare. Four
        // lines of 30 need 120: a box of 119.6 passes, one of 119.4 is reported.
        return lines.Count * lineHeight > box.Y + 0.5f ? $"{o.Name} needs {lines.Count} lines of {lineHeight} in {box.Y}" : null;
    }

    [Fact]
    public void TheConsentSummaryAndTheStoreDialogNameWhatIsReadAndLoggedAndFitTheirBoxes()
    {
        game = new GameHarness().Start();
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step(1);
        // Found before the agree button is clicked and kept, because its text is checked together
        // with the login dialog's after the flow has moved on.
        var summary = game.Find("bg/YinSiPanel/panel/AgreePanel/desc");
        game.Click("bg/YinSiPanel/panel/AgreePanel/btn_agree");
        game.Host.Step(1);
        var status = game.Host.Loop.Root.FindRequired("TapLoginLayer/loginDialog/card/status");
        Assert.True(status.ActiveInHierarchy);

        foreach (var o in new[] { summary, status })
        {
            var value = o.GetRequiredComponent<Text>().Value;
            foreach (var item in new[] { "昵称", "头像", "性别", "账号编号", "日志" })
            {
                Assert.Contains(item, value, StringComparison.Ordinal);
            }

            // Null means the text fits; otherwise the failure message shows the reason Misfit
            // returned.
            Assert.Null(Misfit(o));
        }
    }
}
