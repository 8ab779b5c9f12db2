using Playroom.Shell.Settings;

namespace Playroom.Shell.Lobby;

/// <summary>
/// Fills the privacy policy's provider and contact lines from the settings whoever distributes the app fills in.
/// The texts carry <see cref="OperatorToken"/> and <see cref="ContactToken"/>; while a setting is empty its line says
/// plainly that it was not filled in and how to reach the maker instead, so the policy never shows an invented name.
/// The person responsible for children's data, the reply time and how long the learning record keeps its rows come
/// from their settings the same way.
/// </summary>
public static class PolicyText
{
    public const string OperatorToken = "{PolicyOperator}";
    public const string ContactToken = "{PolicyContact}";
    public const string ResponsibleToken = "{PolicyResponsible}";
    public const string ReplyDaysToken = "{PolicyReplyDays}";
    public const string RecordDaysToken = "{LearningRecordDays}";
    public const string VersionToken = "{PolicyVersion}";

    public const string ResponsibleUnset = "提供本应用的一方没有在应用里填写负责儿童个人信息保护的人。";

    public const string OperatorUnset = "提供本应用的一方没有在应用里填写自己的名称。";

    public const string ContactUnset =
        "应用里没有填写联系方式。请通过您得到本应用的地方联系它的制作方，例如下载页面上写的开发者信息，或者把本应用交给您的人。";

    public static string OperatorLine(AppSettings settings) =>
        settings.PolicyOperator is { Length: > 0 } name ? "本应用由“" + name + "”提供。" : OperatorUnset;

    public static string ContactLine(AppSettings settings) =>
        settings.PolicyContact is { Length: > 0 } contact ? "联系方式：" + contact : ContactUnset;

    public static string ResponsibleLine(AppSettings settings) =>
        settings.PolicyResponsible is { Length: > 0 } who ? "负责儿童个人信息保护的人：" + who : ResponsibleUnset;

    /// <summary>The policy text with the provider's lines, the reply time, the record's keeping time and the version filled in.</summary>
    public static string Fill(string text, AppSettings settings) =>
        text.Replace(OperatorToken, OperatorLine(settings), StringComparison.Ordinal)
            .Replace(ContactToken, ContactLine(settings), StringComparison.Ordinal)
            .Replace(ResponsibleToken, ResponsibleLine(settings), StringComparison.Ordinal)
            .Replace(ReplyDaysToken, settings.Typed.PolicyReplyDays.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace(RecordDaysToken, settings.Typed.LearningRecordDays.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace(VersionToken, Shell.PolicyConsent.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
