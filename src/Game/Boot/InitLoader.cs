using Tovabell.Engine;

/// <summary>Sends a start in any other scene through the boot scene when the boot object is missing.</summary>
public class InitLoader : Component
{
    public override void Awake()
    {
        if (SceneObject.FindWithTag("GameConfigs") == null) SceneManager.LoadScene("Init");
    }
}
