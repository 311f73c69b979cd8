namespace Dating.Platform.Ui;

/// <summary>A component that hears keys that no focused input field took; return true to take the key.</summary>
public interface IKeyHandler
{
    /// <summary>Called for a key press; true stops it going further.</summary>
    bool OnKey(KeyPressed e);
}
