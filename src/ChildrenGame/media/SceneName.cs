/*
 * Numbers the scenes explicitly from 0 to 17, so reordering the lines leaves each identifier's
 * value unchanged.
 */
namespace Playroom.Media;

/// <summary>Scene identifiers of the framework.</summary>
public enum SceneName
{
    LOGO = 0,
    LOGIN = 1,
    MAIN = 2,
    PDK = 3,
    DDZ = 4,
    DT = 5,
    Gold_PK_PDK = 6,
    CDPHZ = 7,
    CSMJ = 8,
    HZMJ = 9,
    ZZMJ = 10,
    LDFPF = 11,
    SYBP = 12,
    TJMJ = 13,
    JXNCMJ = 14,
    HSGMJ = 15,
    DZMJ = 16,
    YXPH = 17,
}
