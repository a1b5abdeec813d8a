using Stackyard.Engine.Core;

namespace Stackyard.Engine.Ui;

/// <summary>
/// A check box: an image that shows <see cref="offSprite"/> or <see cref="onSprite"/>. With a
/// <see cref="Button"/> on the same object a click flips it and calls <see cref="onValueChanged"/>; code that
/// keeps the value elsewhere sets <see cref="IsOn"/> and binds the button itself.
/// </summary>
public sealed class Toggle : Component
{
    public Image? image;
    public string offSprite = "check_off";
    public string onSprite = "check_on";
    public bool isOn;
    /// <summary>Flip on every click of the button on this object.</summary>
    public bool flipOnClick = true;
    public UiEvent onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set { isOn = value; Show(); }
    }

    protected internal override void OnCreate()
    {
        if (flipOnClick) GetComponent<Button>()?.onClick.AddListener(Flip);
        Show();
    }

    void Flip()
    {
        IsOn = !isOn;
        onValueChanged.Invoke($"toggle '{Name}'");
    }

    void Show()
    {
        var img = image != null && !image.IsDestroyed ? image : GetComponent<Image>();
        if (img != null) img.Sprite = isOn ? onSprite : offSprite;
    }
}
