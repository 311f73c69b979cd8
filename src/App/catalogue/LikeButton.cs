using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>The viewer's like button: toggles the like of the person on show and shows whether it is liked.</summary>
public sealed class LikeButton : Component
{
    /// <summary>The button's image.</summary>
    public Image imageLike = null!;

    /// <summary>The picture for a liked person.</summary>
    public Sprite? spriteOn;

    /// <summary>The picture for a person not liked.</summary>
    public Sprite? spriteOff;

    /// <summary>The registered instance.</summary>
    public static LikeButton? instance;

    /// <summary>At creation: registers itself.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Handler of the like button: toggles the like of the person on show and refreshes the picture.</summary>
    public void PressLikeBtn()
    {
        var current = GameController.currentFakeUser;
        if (current == null)
        {
            return;
        }
        current.LikeIt();
        UpdateLike(current);
    }

    /// <summary>Shows the liked or not-liked picture on the registered button for a profile.</summary>
    public static void UpdateLike(FakeUserProfile profile)
    {
        var button = instance;
        if (button?.imageLike == null || profile == null)
        {
            return;
        }
        button.imageLike.Sprite = profile.iLiked ? button.spriteOn : button.spriteOff;
    }
}
