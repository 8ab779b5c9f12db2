using Engine.Scene;
using Engine.UI;

namespace Playroom.Games.Idiom;

/// <summary>One character slot of the idiom screen: the shown character, the input of the open slot, the slot node.</summary>
public sealed class IdiomItem(Text? _text, InputField? _input, GameObject _obj)
{
    public readonly Text? text = _text;
    public readonly InputField? input = _input;
    public readonly GameObject obj = _obj;
}
