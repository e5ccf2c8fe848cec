/*
 * Checks which character looks the local server accepts and how it answers the messages that
 * create, list and customise characters. The first tests call LookRules.Parse directly; it returns
 * null for a refused string, and otherwise a look that can be written back as a string or laid out
 * as appearance fields. The later ones start a server, add accounts, sign clients in and compare
 * each answer line. The rules are loaded once and shared, while each server belongs to one test.
 */
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

public sealed class CharacterTests
{
    private static readonly LookRules Rules = ServerContent.Located().Looks;

    /// <summary>
    /// Numbers have to be plain digits, so " 1", "+1" and "1.0" are refused although they stand for
    /// 1. Hair may be -1 for none, but not -2, and the body has no such value. Colours are matched
    /// with their case and against the list of their own key: "leather" passes for boots in the
    /// valid look but not for a shirt.
    /// </summary>
    [Theory]
    [InlineData("face", "7")]
    [InlineData("face", "0")]
    [InlineData("face", "21")]
    [InlineData("body", "4")]
    [InlineData("body", "-1")]
    [InlineData("hair", "26")]
    [InlineData("hair", "-2")]
    [InlineData("beard", "5")]
    [InlineData("head_extra", "16")]
    [InlineData("body", " 1")]
    [InlineData("body", "+1")]
    [InlineData("body", "1.0")]
    [InlineData("hair_color", "red")]
    [InlineData("beard_color", "Brown")]
    [InlineData("skin_color", "skin9")]
    [InlineData("skin_color", "skin")]
    [InlineData("shirt_color", "leather")]
    [InlineData("pants_color", "")]
    [InlineData("boots_color", "white")]
    public void A_look_outside_the_screens_choices_or_the_palette_lists_is_refused(string key, string value)
    {
        // The unchanged look has to parse first; otherwise the null below could come from a broken
        // base string instead of the one replaced value.
        Assert.NotNull(Rules.Parse(Looks.Valid));
        Assert.Null(Rules.Parse(Looks.With(key, value)));
    }

    /// <summary>
    /// The rows cover missing keys, a repeated key, an unknown key and a trailing separator, which
    /// leaves an empty entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("body=1")]
    [InlineData(Looks.Valid + "&body=1")]
    [InlineData(Looks.Valid + "&cape=1")]
    [InlineData(Looks.Valid + "&")]
    public void A_customisation_string_holds_every_key_once_and_nothing_else(string text)
    {
        Assert.Null(Rules.Parse(text));
    }

    [Fact]
    public void The_keys_may_come_in_any_order_and_the_look_reads_back_as_the_client_writes_it()
    {
        var shuffled = string.Join('&', Looks.Valid.Split('&').Reverse());
        var look = Rules.Parse(shuffled)!;
        // Writing back restores the fixed key order, whatever order was read.
        Assert.Equal(Looks.Valid, look.ToCustomisationString());
        Assert.Equal(2, look.SkinTone);
    }

    [Fact]
    public void The_base_appearance_lists_the_body_details_in_their_fixed_order()
    {
        // The replacement relies on the valid look containing head_extra=0. Without that text the
        // string would stay as it is and the head extra group would be missing below.
        var full = Rules.Parse(Looks.With("beard", "2").Replace("head_extra=0", "head_extra=3", StringComparison.Ordinal))!;
        // Two leading fields are followed by groups of four: a part name with any style number
        // joined on, two colours that may be empty, and "0".
        Assert.Equal(
            [
                "1", "2",
                "hair12", "brown", "", "0",
                "beard2", "black", "", "0",
                "eyes3", "", "", "0",
                "head", "", "", "0",
                "head_extra_3", "skin2", "", "0",
                "shirt", "red", "white", "0",
                "pants", "navy", "plain_black", "0",
                "hands", "", "", "0",
                "boots", "leather", "", "0",
            ],
            full.BaseAppearance());

        // Without hair (−1, or 0 as a client re-customising a bald character may send), beard or
        // head extra, those groups are left out and the eyes follow the skin tone.
        foreach (var bald in new[] { "-1", "0" })
        {
            var look = Rules.Parse(Looks.With("hair", bald))!;
            // Seven entries reach just past the eyes group: two leading fields, four for the eyes,
            // then the name of the head group.
            Assert.Equal(["1", "2", "eyes3", "", "", "0", "head"], look.BaseAppearance().Take(7));
            // Both spellings of bald are written back as -1, so a stored look has one form only.
            Assert.Contains("hair=-1&", look.ToCustomisationString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Creation_answers_each_fault_with_its_code_and_keeps_names_unique_without_regard_to_case()
    {
        using var server = TestServers.Start();
        server.Accounts.Add("alice", AccountStore.ClientDigest("pw"));
        server.Accounts.Add("bob", AccountStore.ClientDigest("pw"));
        using var alice = ProtocolClient.SignIn(server, "alice", "pw");
        var record = alice.Create("Aldric", classId: 2);
        // The look comes twice, divided by an & field: first the body alone, then the body with
        // the dagger of the new character as a last group. Empty colours keep their separators, so
        // the field positions stay fixed.
        Assert.Equal(
            "char:1|Aldric|1|2|-1|1|2|hair12|brown||0|eyes3|||0|head|||0|shirt|red|white|0|pants|navy|plain_black|0|hands|||0|boots|leather||0"
            + "|&|1|2|hair12|brown||0|eyes3|||0|head|||0|shirt|red|white|0|pants|navy|plain_black|0|hands|||0|boots|leather||0|dagger|shine_brown|shine_light_brown|0",
            record);

        // The codes are 3 for the name, 5 for the class, 2 for the look, 1 for a name already
        // taken and 0 for a message with too few fields. "Abc" is one letter too short and the
        // second name, with 17, one too long. "Na|me1" is cut at its separator and still answers
        // 3, so the name is judged before the class.
        string[][] cases =
        [
            ["Abc|0|" + Looks.Valid, "3"],
            ["Abcdefghijklmnopq|0|" + Looks.Valid, "3"],
            ["Bad_name|0|" + Looks.Valid, "3"],
            ["Névtelen|0|" + Looks.Valid, "3"],
            ["Na|me1|0|" + Looks.Valid, "3"],
            ["Valid1|3|" + Looks.Valid, "5"],
            ["Valid1|-1|" + Looks.Valid, "5"],
            ["Valid1|x|" + Looks.Valid, "5"],
            ["Valid1|0|" + Looks.With("face", "7"), "2"],
            ["Valid1|0|nonsense", "2"],
            ["ALDRIC|0|" + Looks.Valid, "1"],
            ["Valid1|0", "0"],
            ["", "0"],
        ];
        // One connection sends all the cases, so a refusal must neither close it nor leave
        // anything behind that changes the next answer.
        foreach (var c in cases)
        {
            alice.Send("new_char:" + c[0]);
            Assert.Equal("char_err:" + c[1], alice.Next());
        }

        using var bob = ProtocolClient.SignIn(server, "bob", "pw");
        // The name belongs to another account and differs in case, and it still counts as taken.
        bob.Send("new_char:aldric|0|" + Looks.Valid);
        Assert.Equal("char_err:1", bob.Next());

        // Sixteen letters and digits pass; the fourth character finds no free slot.
        alice.Create("Abcdefghijklmno6");
        alice.Create("Cyra");
        alice.Send("new_char:Dorn|0|" + Looks.Valid);
        Assert.Equal("char_err:4", alice.Next());
        Assert.Equal(3, server.Characters.ForAccount("alice").Count);
    }

    [Fact]
    public void The_list_puts_the_most_recently_played_first_and_customisation_changes_only_the_accounts_own_characters()
    {
        using var server = TestServers.Start();
        server.Accounts.Add("alice", AccountStore.ClientDigest("pw"));
        server.Accounts.Add("bob", AccountStore.ClientDigest("pw"));
        using (var alice = ProtocolClient.SignIn(server, "alice", "pw"))
        {
            alice.Send("chars");
            // This line closes the list; an account without characters gets it alone.
            Assert.Equal("char_ok:0|3", alice.Next());
            alice.Create("First");
            alice.Create("Second");
            alice.Send("chars");
            // Neither character has been played yet, so the one created later comes first.
            Assert.Equal(["Second", "First"], alice.Take(2).Select(l => l.Split('|')[1]));
            Assert.Equal("char_ok:0|3", alice.Next());

            var changed = Looks.With("body", "3").Replace("shirt_color=red", "shirt_color=teal", StringComparison.Ordinal);
            alice.Send("custom:first|" + changed);
            var ok = alice.Next();
            Assert.StartsWith("custom_ok:First|3|2|hair12|", ok, StringComparison.Ordinal);
            Assert.Contains("|shirt|teal|white|0|", ok, StringComparison.Ordinal);
            // The answer holds the body alone and the dressed body, as on creation, so the shirt
            // appears in both.
            Assert.Equal(2, ok.Split('|').Count(f => f == "shirt"));

            // Code 1 is for a bad look; code 0 covers both an unknown name and a message without a
            // look.
            alice.Send("custom:First|" + Looks.With("face", "7"));
            Assert.Equal("custom_err:1", alice.Next());
            alice.Send("custom:Nobody|" + Looks.Valid);
            Assert.Equal("custom_err:0", alice.Next());
            alice.Send("custom:First");
            Assert.Equal("custom_err:0", alice.Next());

            // A client that is playing can no longer create characters, even with a free slot and
            // a valid name. Playing also moves First ahead of Second in the list read at the end.
            alice.Play("First");
            alice.Send("new_char:Third|0|" + Looks.Valid);
            Assert.Equal("char_err:0", alice.Next());
            alice.Send("disc");
            alice.WaitClosed();
        }

        using var bob = ProtocolClient.SignIn(server, "bob", "pw");
        bob.Send("custom:First|" + Looks.Valid);
        // Another account's character is answered just like one that does not exist. Trying to
        // play it ends the connection.
        Assert.Equal("custom_err:0", bob.Next());
        bob.Send("play:First");
        Assert.Equal("close", bob.Next());
        bob.WaitClosed();

        using var again = ProtocolClient.SignIn(server, "alice", "pw");
        again.Send("chars");
        Assert.Equal(["First", "Second"], again.Take(2).Select(l => l.Split('|')[1]));
        // Body 3 is what alice chose; bob's attempt carried the valid look with body 1 and must
        // have left no trace.
        Assert.Equal(3, server.Characters.Find("first")!.Look.Body);
    }
}
