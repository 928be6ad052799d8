/*
 * Reports an absent or empty version text and an empty banned-word list; both are taken from Data,
 * so nothing is read here.
 */
namespace Game.DataChecks;

/// <summary>The version text and the banned-word list.</summary>
public sealed class ResourcesCheck : DataCheck
{
    public override string Name => "Resources";

    protected override void Run()
    {
        if (Data.GameVersion is null or "") Fail("Version", null, "GameVersion", "the version asset has no version");
        if (Data.BannedWords.Count == 0) Fail("ErroStr", null, null, "the banned-word list is empty");
    }
}
