namespace Playroom.Shell.Parents;

/// <summary>Whole numbers from 0 to 99 in Chinese number words, as an adult reads them at a glance (三十七, 十二, 六).</summary>
public static class ChineseNumber
{
    private const string Digits = "零一二三四五六七八九";

    public static string Words(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, 99);
        if (n < 10)
        {
            return Digits[n].ToString();
        }

        var tens = n / 10 == 1 ? string.Empty : Digits[n / 10].ToString();
        var ones = n % 10 == 0 ? string.Empty : Digits[n % 10].ToString();
        return tens + "十" + ones;
    }
}
