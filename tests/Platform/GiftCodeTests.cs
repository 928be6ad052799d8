/*
 * Tests the way of a gift code from the popup to the player's items, and the login request of the
 * game server. The popup hands over the typed code, and the platform's reply comes back as a host
 * message that is queued, grants the gifts and closes the popup; Answer plays that reply and Reply
 * builds its JSON. Some tests skip the message and call GetExchangeGifts directly. Many grants
 * change two places, the item in the collection and a counter in the stored record, so both are
 * checked. The request tests compare the encoded text itself and send nothing.
 */
using System.Text.Json.Nodes;
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Platform;

/// <summary>The gift-code popup and the grants of a redeemed code in a running game.</summary>
public class GiftCodeTests : RunningGameTest
{
    private readonly CodePanel _code;

    public GiftCodeTests() => _code = ObjectManage.GM.GetObject<CodePanel>()!;

    private Achieves Record => Install.data;

    private static string Reply(params (string Id, object Num)[] gifts) =>
        new JsonObject
        {
            ["gift_cfg"] = new JsonArray(gifts.Select(g => (JsonNode)new JsonObject
            {
                ["gift_id"] = g.Id,
                ["gift_num"] = g.Num is int n ? JsonValue.Create(n) : JsonValue.Create((string)g.Num),
            }).ToArray()),
        }.ToJsonString();

    /// <summary>The platform's answer, as the host delivers it: by method name, handled at the next fixed step.</summary>
    private void Answer(string json)
    {
        // The call only queues the answer. Draining the main queue runs it, and Settle lets what
        // follows, such as closing the popup, finish.
        AndroidSDK.Single!.ReceiveFromHost(nameof(AndroidSDK.ExchangeGift), json);
        TickManage.Main.Drain();
        Settle();
    }

    private void OpenPopup()
    {
        _code.InitShow();
        Settle();
        Assert.True(_code.Node.ActiveSelf);
    }

    [Fact]
    public void A_reply_grants_a_card_kind_with_its_counter_and_a_gift_list_into_the_collection_and_closes_the_popup()
    {
        P.SaveData(); // the game has its save file, so a granted kind saves at once
        RWLocalFile.WaitForQueuedWrites();
        // The quoted number is missing before the answer and present afterwards, although the test
        // does not save again. That shows the grant itself wrote the file.
        Assert.DoesNotContain("\"412\"", ReadSave("SaveFile.sav")!);
        var niu = Record.NiuCardNum;
        OpenPopup();

        // The first gift is a card kind, twice, with a numeric count. The second is a gift list,
        // once, with its count as text; it unpacks into 200 once, 300 and 301 twice each and 405
        // once.
        Answer(Reply(("103", 2), ("201", "1")));

        Assert.Equal(niu + 2, Record.NiuCardNum);
        Assert.Equal(2, P.GetCollectNum(Unit.NiushiCard));
        Assert.Equal(1, P.GetCollectNum("200"));
        Assert.Equal(2, P.GetCollectNum("300"));
        Assert.Equal(2, P.GetCollectNum("301"));
        Assert.Equal(1, P.GetCollectNum("405"));
        // Saves are queued, so the file may still be the old one until the writes have been waited
        // for.
        RWLocalFile.WaitForQueuedWrites();
        Assert.Contains("\"412\"", ReadSave("SaveFile.sav")!);
        Settle();
        Assert.False(_code.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("101", Unit.overskipad)]
    [InlineData("102", Unit.skipad)]
    [InlineData("104", Unit.XiongshiCard)]
    [InlineData("105", Unit.Treasurecard)]
    [InlineData("106", Unit.angelmoney)]
    [InlineData("107", Unit.hpbox)]
    [InlineData("108", Unit.timeback)]
    [InlineData("109", Unit.indinvitation)]
    [InlineData("110", Unit.timespeed)]
    public void Each_gift_kind_gives_its_item_and_raises_its_counter(string kind, string item)
    {
        // Reads the counter anew at each call, so it can be compared before and after the grant.
        // An item without a counter gives -1.
        int Counter() => item switch
        {
            Unit.overskipad => Record.OverSkipAdNum,
            Unit.skipad => Record.SkipAdNum,
            Unit.XiongshiCard => Record.XiongCardNum,
            Unit.Treasurecard => Record.TreasurecardNum,
            Unit.angelmoney => Record.angelmoneynum,
            Unit.hpbox => Record.hpboxnum,
            Unit.timeback => Record.timebacknum,
            Unit.indinvitation => Record.indinvitationnum,
            _ => -1,
        };
        var counter = Counter();
        var held = P.GetCollectNum(item);
        P.GetExchangeGifts(kind, "3");
        Assert.Equal(held + 3, P.GetCollectNum(item));
        // The timespeed item has no counter and stays at -1; without this case the expected value
        // would be -1 + 3 = 2.
        Assert.Equal(item == Unit.timespeed ? -1 : counter + 3, Counter());
    }

    [Fact]
    public void The_trade_card_kind_adds_five_refreshes_whatever_the_count()
    {
        var before = Record.buyTradeNum;
        // A count of 1 adds 5, and the later count of 7 adds 5 again, not 35, so the total rises
        // by 10.
        P.GetExchangeGifts("116", "1");
        Assert.Equal(before + 5, Record.buyTradeNum);
        P.GetExchangeGifts("116", "7");
        Assert.Equal(before + 10, Record.buyTradeNum);
    }

    /// <summary>
    /// The cases fail at successive depths: no JSON, a root that is no object, no gift_cfg, a
    /// gift_cfg that is no list, a row without a count, an unknown id, a count that is no number
    /// and a negative count.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"gifts\":[]}")]
    [InlineData("{\"gift_cfg\":5}")]
    [InlineData("{\"gift_cfg\":[{\"gift_id\":\"103\"}]}")]
    [InlineData("{\"gift_cfg\":[{\"gift_id\":\"999\",\"gift_num\":1}]}")]
    [InlineData("{\"gift_cfg\":[{\"gift_id\":\"103\",\"gift_num\":\"abc\"}]}")]
    [InlineData("{\"gift_cfg\":[{\"gift_id\":\"103\",\"gift_num\":-3}]}")]
    public void A_reply_that_is_damaged_or_names_no_gift_grants_nothing(string json)
    {
        // Of these replies, just the one with "abc" is expected to log an error, from the number
        // conversion.
        if (json.Contains("abc")) ExpectLogError(MyConvert.ErrorText);
        var niu = Record.NiuCardNum;
        Answer(json);
        Assert.Equal(niu, Record.NiuCardNum);
        Assert.Equal(0, P.GetCollectNum(Unit.NiushiCard));
    }

    [Fact]
    public void A_gift_list_sent_as_text_is_read_too_and_an_empty_list_just_closes_the_popup()
    {
        // Here gift_cfg is a string that itself contains a JSON list, so the reply has to be
        // parsed a second time before its rows can be read.
        Answer("{\"gift_cfg\":\"[{\\\"gift_id\\\":\\\"103\\\",\\\"gift_num\\\":\\\"1\\\"}]\"}");
        Assert.Equal(1, P.GetCollectNum(Unit.NiushiCard));
        OpenPopup();
        Answer("{\"gift_cfg\":[]}");
        Settle();
        Assert.False(_code.Node.ActiveSelf);
    }

    [Fact]
    public void A_kind_row_that_is_no_gift_kind_grants_nothing()
    {
        // The row exists in the table, unlike the unknown id 999 above, but its kind has no grant.
        // It must leave the collection's total unchanged and say so in the log.
        ShippedTables.Replace(ConfigName.Giftbag, "<Giftbag id=\"150\" name=\"x\" icon=\"1\" type=\"1\" gifts=\"-1\" des=\"\"/>");
        var before = P.collect.GetALLCharm();
        P.GetExchangeGifts("150", "2");
        Assert.Equal(before, P.collect.GetALLCharm());
        Assert.Contains(Logged, l => l.Contains("150 is no gift kind"));
    }

    [Fact]
    public void The_popup_hands_the_typed_code_to_the_platform_and_stays_open_until_the_answer()
    {
        OpenPopup();
        var field = _code.Node.Find("Code")!;
        Ui.Click(field);
        Ui.Type("VIP2024-ABC");
        Assert.Equal("VIP2024-ABC", field.GetComponent<InputField>()!.Text);
        // The node named "back" is the button that submits the code; the one that closes the popup
        // is "backBtn". Mixing them up changes what a test checks.
        Ui.Click(_code.Node.Find("back")!);
        Settle();
        Assert.True(_code.Node.ActiveSelf); // nothing comes back on its own
        Assert.Equal(0, P.GetCollectNum(Unit.NiushiCard));
        _code.HideView();
        Settle();
        Assert.False(_code.Node.ActiveSelf);
    }

    /// <summary>
    /// A missing code is reported first, whether or not the host redeems codes, and blanks count as
    /// missing. A real code without a redeeming host gets the other text. Null means that no dialog
    /// may appear.
    /// </summary>
    [Theory]
    [InlineData("", false, CodePanel.NoCodeText)]
    [InlineData("   ", true, CodePanel.NoCodeText)]
    [InlineData("VIP2024-ABC", false, CodePanel.NoRedeemText)]
    [InlineData("VIP2024-ABC", true, null)]
    public void The_code_button_tells_the_player_when_there_is_no_code_or_nobody_to_redeem_it(string typed, bool hostRedeems, string? said)
    {
        AndroidSDK.GetSinagle().RedeemsGiftCodes = hostRedeems;
        OpenPopup();
        var field = _code.Node.Find("Code")!;
        Ui.Click(field);
        if (typed.Length > 0) Ui.Type(typed);
        Ui.Click(_code.Node.Find("back")!);
        Settle();
        Assert.Equal(said != null, DialogShown);
        if (said != null)
        {
            Assert.Equal(said, DialogText);
            Press("确定");
            Assert.False(DialogShown);
        }
        Assert.True(_code.Node.ActiveSelf); // the player may type again
    }

    /// <summary>
    /// The characters are wide ones, and the last takes two UTF-16 units. It shows that the length
    /// limit counts characters: the text may have twice MaxCodeLength units and must still be kept
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("考")]
    [InlineData("W")]
    [InlineData("😀")]
    public void The_longest_code_stays_inside_its_box_while_typed_and_after(string character)
    {
        OpenPopup();
        var field = _code.Node.Find("Code")!;
        var input = field.GetComponent<InputField>()!;
        var label = input.TextLabel!;
        Ui.Click(field);
        var code = string.Concat(Enumerable.Repeat(character, CodePanel.MaxCodeLength));
        Ui.Type(code);
        Assert.Equal(code, input.Text); // the whole code is kept, only its shown part is cut
        // Measured with unlimited width, so the text cannot wrap and the result is the full length
        // of the shown line, caret sign included.
        float Width() => label.GetLayout(float.PositiveInfinity, label.FontSize).Width;
        void Fits(string when) => Assert.True(Width() <= label.Node.Size.X, $"{when}: '{label.Text}' needs {Width():F0} of {label.Node.Size.X:F0}");

        Fits("typing");
        Assert.EndsWith(character + "|", label.Text); // the caret at the end is in sight
        Ui.Key(Key.Home);
        Fits("at the start");
        Assert.StartsWith("|" + character, label.Text);
        // Moves from the start to the middle, where text is hidden on both sides and the shown
        // part has to follow the caret.
        for (int i = 0; i < CodePanel.MaxCodeLength / 2; i++) Ui.Key(Key.Right);
        Fits("in the middle");
        Assert.Contains("|", label.Text);
        Ui.Key(Key.Enter); // done: the field shows the start of the code
        Fits("after typing");
        Assert.StartsWith(character, label.Text);
        Assert.DoesNotContain("|", label.Text);
        Assert.True(label.Text.Length < code.Length);
        Assert.DoesNotContain('\uFFFD', label.Text);
        // The cut may not fall between the two halves of a pair; a first half at the end of the
        // label would show as a broken character.
        Assert.False(char.IsHighSurrogate(label.Text[^1]), "a character cut in half");

        // a short code shows whole
        Ui.Click(field);
        // One Back per character must empty the field, also for the two-unit character. Anything
        // left over would appear in front of "VIP2024|".
        for (int i = 0; i < CodePanel.MaxCodeLength; i++) Ui.Key(Key.Back);
        Ui.Type("VIP2024");
        Assert.Equal("VIP2024|", label.Text);
    }

    [Fact]
    public void The_popup_closes_from_its_back_button_on_the_head_bar()
    {
        OpenPopup();
        // Click returns the node that was really hit. Its path must begin with the button's, so a
        // child of the button will do, but something lying on top of it fails the test.
        Assert.StartsWith(_code.Node.Find("backBtn")!.Path, Ui.Click(_code.Node.Find("backBtn")!)!.Path);
        Settle();
        Assert.False(_code.Node.ActiveSelf);
        Assert.False(DialogShown);
    }

    [Fact]
    public void An_answer_after_the_game_ended_grants_nothing()
    {
        var sdk = AndroidSDK.Single!;
        Center.OverGame();
        // Ending the game removes the handler from the bridge, which outlives the game. A late
        // answer then finds nobody to grant anything to.
        Assert.Null(sdk.OnExchangeGift);
    }

    [Fact]
    public void The_donation_popup_runs_the_waiting_action_and_closes()
    {
        var donation = ObjectManage.GM.GetObject<DonationPanel>()!;
        var ran = 0;
        P.donationAction = () => ran++;
        donation.ShowView();
        Settle();
        Ui.Click(donation.Node.Find("BG/btnOk")!);
        Settle();
        Assert.Equal(1, ran);
        Assert.False(donation.Node.ActiveSelf);
    }
}

/// <summary>The login request of the game server: built, encoded and dropped.</summary>
public class GameServerRequestTests : Tests.Shell.GameTest
{
    [Fact]
    public void Without_an_account_the_login_is_an_account_creation_with_the_device_id_in_key_order()
    {
        // Without an account the device id takes its place: "0$" and the id form the params, and
        // the method becomes CreateAccount.
        var (method, body) = HttpManage.LoginRequest(null, "a1b2");
        Assert.Equal("CreateAccount", method);
        var encoded = HttpManage.EncodeRequest(method, body);
        Assert.Equal("{\"params\":\"0$a1b2\",\"gm_server\":\"1.0\",\"method\":\"CreateAccount\",\"id\":1}", Uri.UnescapeDataString(encoded));
        // The exact text fixes the key order, the upper-case hex digits and the unquoted id. The
        // unescaped comparison before it is there to make a difference easier to read.
        Assert.Equal("%7B%22params%22%3A%220%24a1b2%22%2C%22gm_server%22%3A%221.0%22%2C%22method%22%3A%22CreateAccount%22%2C%22id%22%3A1%7D", encoded);
    }

    [Fact]
    public void With_an_account_the_login_carries_it_and_every_byte_outside_the_unreserved_set_is_encoded()
    {
        var (method, body) = HttpManage.LoginRequest("玩家 7~", "device");
        Assert.Equal("Login", method);
        var encoded = HttpManage.EncodeRequest(method, body);
        // Each of the two Chinese characters becomes three UTF-8 bytes. The space turns into %20
        // and not a plus sign, while the tilde stays as it is.
        Assert.Contains("0%24%E7%8E%A9%E5%AE%B6%207~", encoded);
        Assert.DoesNotMatch("[^A-Za-z0-9\\-._~%]", encoded);
    }

    [Fact]
    public void The_client_takes_its_server_address_from_the_platform_settings()
    {
        // The root folder and the remembered settings are static and shared with other tests, so
        // both are put back in the finally block even when an assertion fails.
        var old = DataFolders.ReadOnlyRoot;
        try
        {
            DataFolders.ReadOnlyRoot = Path.Combine(AppContext.BaseDirectory, "data");
            PlatformSettings.Reset();
            Host.Layouts.Define("Test/Http", "<Node name=\"Http\"><HttpManage ipAddress=\"local\"/></Node>");
            var local = Host.Layouts.Instantiate("Test/Http", null).GetComponent<HttpManage>()!;
            Assert.Equal("http://127.0.0.1:8989", local.httpAddress);
            // The component can be found through ObjectManage while its node lives, and the lookup
            // gives null again once the node is destroyed.
            Assert.Same(local, ObjectManage.GM.GetObject<HttpManage>());
            local.SendLogin(null); // builds and drops the request
            Ui.Frames(2);
            local.Node.Destroy();
            Assert.Null(ObjectManage.GM.GetObject<HttpManage>());

            Host.Layouts.Define("Test/Http2", "<Node name=\"Http\"><HttpManage ipAddress=\"OutSever\"/></Node>");
            // This name yields an empty address here, so a client can exist without a server
            // configured for it.
            Assert.Equal("", Host.Layouts.Instantiate("Test/Http2", null).GetComponent<HttpManage>()!.httpAddress);
        }
        finally
        {
            DataFolders.ReadOnlyRoot = old;
            PlatformSettings.Reset();
        }
    }
}
