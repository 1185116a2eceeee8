using Tovabell.Engine;

/// <summary>Marks the lobby's tile list; it has no behaviour of its own.</summary>
public class ThemesHandler : Component
{
}
