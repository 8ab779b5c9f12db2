using System.ComponentModel.DataAnnotations;

namespace Playroom.Shell.Settings;

/// <summary>
/// Every setting of the program, typed, with its default, checked once at start so a wrong value is a clear start-up
/// error instead of a silent fault later. The README's settings table lists the same keys (a test keeps them in step).
/// </summary>
public sealed class AppOptions : IValidatableObject
{
    public string DataFolder { get; set; } = string.Empty;

    public string ContentBaseUrl { get; set; } = string.Empty;

    public string FontPath { get; set; } = string.Empty;

    public string StoreApiBaseUrl { get; set; } = string.Empty;

    /// <summary>
    /// Minimum and maximum are equal, so exactly 18 characters pass; the default has that length.
    /// </summary>
    [StringLength(18, MinimumLength = 18, ErrorMessage = "StoreClientId must have 18 characters.")]
    public string StoreClientId { get; set; } = "childrengamedev001";

    [Range(1, 15)]
    public int StoreRequestTimeoutSeconds { get; set; } = 5;

    /// <summary>
    /// Letter case is ignored, and authorise is accepted besides empty, fail and close.
    /// </summary>
    [RegularExpression("(?i)^(|authorise|fail|close)$", ErrorMessage = "StoreLoginResult must be empty, fail or close.")]
    public string StoreLoginResult { get; set; } = string.Empty;

    /// <summary>
    /// Unlike StoreLoginResult this is case-sensitive: Admit passes, admit is refused.
    /// </summary>
    [RegularExpression("^(Admit|MinorAllowed|MinorOutsideHours|NoRealName)$", ErrorMessage = "AntiAddictionOutcome must be Admit, MinorAllowed, MinorOutsideHours or NoRealName.")]
    public string AntiAddictionOutcome { get; set; } = "Admit";

    public int AntiAddictionPayStatus { get; set; } = 1;

    public string AesKey { get; set; } = string.Empty;

    /// <summary>A file holding the AES key text, so the key need not stand on a command line other users can read.</summary>
    public string AesKeyFile { get; set; } = string.Empty;

    public string GameApiLoginBaseUrl { get; set; } = string.Empty;

    public string GameApiResourceBaseUrl { get; set; } = string.Empty;

    public string GameApiWebBaseUrl { get; set; } = string.Empty;

    public string GameApiAgencyCheckBaseUrl { get; set; } = string.Empty;

    [Range(0, 600)]
    public int AdSplashSeconds { get; set; } = 3;

    [Range(0, 600)]
    public int AdVideoSeconds { get; set; } = 5;

    public bool AdRewardFails { get; set; }

    [Range(0, 600000)]
    public int WritingStrokePauseMs { get; set; } = 400;

    /// <summary>
    /// The range only rules out negative numbers; 0 is the default and is valid.
    /// </summary>
    [Range(0, int.MaxValue)]
    public int ExitAfterFrames { get; set; }

    [Range(0, int.MaxValue)]
    public int ExitAfterSeconds { get; set; }

    public bool FullRedraw { get; set; }

    public bool PartialPresent { get; set; } = true;

    public bool HowToPlay { get; set; } = true;

    [Range(0, 600000)]
    public int CelebrationMilliseconds { get; set; } = 1000;

    public string StartTime { get; set; } = string.Empty;

    public string TimeZone { get; set; } = string.Empty;

    public int RandomSeed { get; set; }

    public string PolicyOperator { get; set; } = string.Empty;

    public string PolicyContact { get; set; } = string.Empty;

    /// <summary>Who answers for children's personal information on the provider's side (name or role).</summary>
    public string PolicyResponsible { get; set; } = string.Empty;

    /// <summary>Within how many working days the provider answers a parent's request.</summary>
    [Range(1, 60)]
    public int PolicyReplyDays { get; set; } = 15;

    /// <summary>Where 导出学习记录 writes its copy; empty: the user's documents folder.</summary>
    public string ExportFolder { get; set; } = string.Empty;

    /// <summary>Days the learning record keeps its rows; older ones are deleted at start.</summary>
    [Range(1, 3650)]
    public int LearningRecordDays { get; set; } = 365;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        // Addresses other code appends paths to must be absolute and end in "/", or every request goes astray.
        foreach (var (name, value) in new[] { (nameof(ContentBaseUrl), ContentBaseUrl), (nameof(StoreApiBaseUrl), StoreApiBaseUrl) })
        {
            if (value.Length == 0)
            {
                continue;
            }

            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                yield return new ValidationResult(name + " must be an absolute http or https address: " + value, [name]);
            }
            else if (!value.EndsWith('/'))
            {
                yield return new ValidationResult(name + " must end in \"/\": " + value, [name]);
            }
        }

        foreach (var (name, value) in new[] { (nameof(GameApiLoginBaseUrl), GameApiLoginBaseUrl), (nameof(GameApiResourceBaseUrl), GameApiResourceBaseUrl), (nameof(GameApiWebBaseUrl), GameApiWebBaseUrl), (nameof(GameApiAgencyCheckBaseUrl), GameApiAgencyCheckBaseUrl) })
        {
            if (value.Length > 0 && !Uri.TryCreate(value, UriKind.Absolute, out _))
            {
                yield return new ValidationResult(name + " must be an absolute address: " + value, [name]);
            }
        }

        // The embedded servers' own host names are answered only while their setting is empty; configured, such an
        // address would be refused at every request.
        foreach (var (name, value) in new[] { (nameof(ContentBaseUrl), ContentBaseUrl), (nameof(StoreApiBaseUrl), StoreApiBaseUrl), (nameof(GameApiWebBaseUrl), GameApiWebBaseUrl) })
        {
            if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.IdnHost.EndsWith(Platform.Http.HttpPolicy.InProcessDomain, StringComparison.OrdinalIgnoreCase))
            {
                yield return new ValidationResult(name + " names a host of the embedded servers (" + Platform.Http.HttpPolicy.InProcessDomain
                    + "), which answer only when it is empty: " + value, [name]);
            }
        }
    }
}
