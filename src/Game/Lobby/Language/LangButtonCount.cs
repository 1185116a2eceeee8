using Tovabell.Engine;

/// <summary>Tells a language button's place in the popup's list and the language it stands for.</summary>
public class LangButtonCount : Component
{
    public int languageButtonCount;
    public int languageNumber;
}
