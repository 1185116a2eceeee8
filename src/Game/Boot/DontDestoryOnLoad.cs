using Tovabell.Engine;

/// <summary>Keeps its object (and children) alive across scene loads.</summary>
public class DontDestoryOnLoad : Component
{
    public override void Awake() => DontDestroyOnLoad(sceneObject);
}
