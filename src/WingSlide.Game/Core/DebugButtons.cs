using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The developer panel's three buttons; whether the panel exists is up to the scene that holds it.</summary>
public sealed class DebugButtons : Component
{
    public void OnNextLevelPressed()
    {
        var gm = GameManager.instance;
        gm.IncreaseLevel();
        gm.ReloadCurrentScene();
    }

    public void OnAddCoinsPressed()
    {
        GameManager.instance.AddCoins(1000);
        GarageManager.instance?.UpdateCoinsText();
    }

    /// <summary>Forgets all progress: clears the store and the preferences, then loads the persistent scene alone, which makes a fresh game state.</summary>
    public void OnClearStoragePressed()
    {
        GameManager.instance.ClearStorage();
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(0);
    }
}
