using Engine.Core;
using Engine.UI;
using GameEngine.UI;

namespace GameEngine.Sound;

/// <summary>
/// Plays a click sound when the control of its kind on the same object is clicked (or, for a toggle, changes
/// value). Added by <see cref="SoundManager.BindButtonSound"/> and <see cref="SoundManager.BindToggleSound"/>.
/// </summary>
public sealed class UISoundBinder : Behaviour
{
    public const int KIND_NONE = 0;
    public const int KIND_BUTTON = 1;
    public const int KIND_TOGGLE = 2;
    public const int KIND_UBUTTON = 3;
    public const int KIND_UGOODSBUTTON = 4;

    public int kind;
    public int channel;
    public string? src;
    private bool m_Registerred;

    internal bool registered => m_Registerred;

    protected override System.Collections.IEnumerator? Start()
    {
        RegisterEvent();
        return null;
    }

    /// <summary>Adds the listener to the control's event once; kind 0 adds nothing and stays unregistered.</summary>
    public void RegisterEvent()
    {
        if (m_Registerred || kind == KIND_NONE) return;
        m_Registerred = true;
        switch (kind)
        {
            case KIND_BUTTON:
                GetComponent<Button>()?.onClick.AddListener(OnClick);
                break;
            case KIND_TOGGLE:
                GetComponent<Toggle>()?.onValueChanged.AddListener(_ => OnClick());
                break;
            case KIND_UBUTTON:
                GetComponent<UButton>()?.onClick?.AddListener(OnClick);
                break;
            case KIND_UGOODSBUTTON:
                GetComponent<UGoodsButton>()?.onClick?.AddListener(OnClick);
                break;
        }
    }

    private void OnClick()
    {
        if (IsDestroyed || !enabled || !ControlEnabled()) return;
        var mgr = SoundManager.Instance;
        var name = src ?? "";
        if (mgr.IsFixedSound(name)) mgr.PlaySound(0, channel, name, false, 0);
        else mgr.PlayOneShot(channel, name, 0);
    }

    private bool ControlEnabled()
    {
        Behaviour? control = kind switch
        {
            KIND_BUTTON => GetComponent<Button>(),
            KIND_TOGGLE => GetComponent<Toggle>(),
            KIND_UBUTTON => GetComponent<UButton>(),
            KIND_UGOODSBUTTON => GetComponent<UGoodsButton>(),
            _ => null,
        };
        return control != null && !control.IsDestroyed && control.enabled;
    }
}
