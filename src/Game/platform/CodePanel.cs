using Engine;

namespace Game;

/// <summary>
/// The gift-code popup: the player types a code and submits it to the platform bridge. The platform's answer, the
/// gifts of the code, arrives later through the bridge and is granted into the running game; the popup then closes.
/// The code is only handed on as text.
/// </summary>
public sealed class CodePanel : PopupUIbase
{
    /// <summary>The longest code the field takes.</summary>
    public const int MaxCodeLength = 32;

    public const string NoCodeText = "请输入礼包码";

    /// <summary>Said when no platform host will answer a code (the desktop build has none).</summary>
    public const string NoRedeemText = "当前版本无法兑换礼包码";

    /// <summary>The button "back", which submits the code.</summary>
    public ButtonExtend? btnBack;

    /// <summary>The text input "Code".</summary>
    public InputField? inputCode;

    public override void Init()
    {
        base.Init();
        AddObject(this);
        btnBack = Node.Require<ButtonExtend>("back");
        inputCode = Node.Require<InputField>("Code");
        inputCode.CharacterLimit = MaxCodeLength;
        btnBack.onClick_AddListener(Submit);
        AndroidSDK.GetSinagle().OnExchangeGift = Redeem;
        Node.SetActive(false);
        OnClickMaskCallback(HideView);
        Node.Require<ButtonExtend>("backBtn").OnClick.AddListener(HideView);
    }

    /// <summary>
    /// Hands the typed code to the platform. The player is told when there is nothing to hand on, and when no host
    /// will ever answer, so the button is never silent.
    /// </summary>
    private void Submit()
    {
        var code = (inputCode?.Text ?? "").Trim();
        if (code.Length == 0)
        {
            EconomyDialog.Notice("提示", NoCodeText);
            return;
        }
        var sdk = AndroidSDK.GetSinagle();
        sdk.UseGift(code);
        if (!sdk.RedeemsGiftCodes) EconomyDialog.Notice("提示", NoRedeemText);
    }

    /// <summary>Shows the popup.</summary>
    public void InitShow() => ShowView();

    public void RefreshPanel() { }

    /// <summary>The platform's answer: each gift id with its count is granted into the running game; the popup closes.</summary>
    public void Redeem(string json)
    {
        var gifts = GiftReply.Parse(json);
        if (gifts == null) return;
        var play = PlayerInfo.Instance;
        if (play == null)
        {
            Log.Warning("gift reply without a running game: nothing granted");
            return;
        }
        foreach (var (id, num) in gifts) play.GetExchangeGifts(id, num);
        if (isShow) HideView();
    }

    protected override void OnDestroy()
    {
        // A popup of an ended game no longer takes the platform's answers.
        if (AndroidSDK.Single is { } sdk && sdk.OnExchangeGift == Redeem) sdk.OnExchangeGift = null;
        base.OnDestroy();
    }
}

/// <summary>A popup that nothing in the game shows; its "确定" runs the player's waiting action and closes it.</summary>
public sealed class DonationPanel : PopupUIbase
{
    public ButtonExtend? btnOk;

    public override void Init()
    {
        base.Init();
        AddObject(this);
        btnOk = Node.Require<ButtonExtend>("BG/btnOk");
        btnOk.onClick_AddListener(() =>
        {
            PlayerInfo.Instance?.donationAction?.Invoke();
            HideView();
        });
        Node.SetActive(false);
        OnClickMaskCallback(HideView);
    }
}
