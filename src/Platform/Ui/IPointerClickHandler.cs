namespace Dating.Platform.Ui;

/// <summary>A component that hears clicks on its screen object (or on a descendant that is hit).</summary>
public interface IPointerClickHandler
{
    /// <summary>Called once per click.</summary>
    void OnPointerClick(PointerClick e);
}
