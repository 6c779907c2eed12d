using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Menus.Main;

// The weapon and character browsers. Their positions are static: they outlive the menu
// scene until the game ends, while the models shown are the scene's again on every visit.
internal sealed partial class MainMenuUI
{
    /// <summary>Weapons the weapon browser steps through.</summary>
    public const int WeaponCount = 6;

    /// <summary>Characters the character browser steps through.</summary>
    public const int CharacterCount = 3;

    /// <summary>Position of the weapon browser, 1 to 6.</summary>
    public static int numbers = 1;

    /// <summary>Position of the character browser, 1 to 3.</summary>
    public static int numbers1 = 1;

#pragma warning disable CS1591 // the browsers' models and panels, named by their rows
    public SceneObject? Ak47Gun, MachineGun, PistolGun, M416Gun, Mp5Gun, SniperGun;
    public SceneObject? Ak47InfoPanel, MachineGunInfoPanel, PistolInfoPanel, M416InfoPanel, Mp5InfoPanel, SniperInfoPanel;
    public SceneObject? Character1, Character2, Character3;
    public SceneObject? GreenHole1, GreenHole2, GreenHole3;
    public SceneObject? InfoPanel1, InfoPanel2, InfoPanel3;
    public SceneObject? MainMenuCharacter1, MainMenuCharacter2, MainMenuCharacter3;
#pragma warning restore CS1591

    /// <summary>Weapon browser one step on; it stops at the last weapon.</summary>
    public void ForwarePlaneCheck(int value)
    {
        numbers += value;
        if (numbers >= WeaponCount) numbers = WeaponCount;
        Log(numbers.ToString(CultureInfo.InvariantCulture));
        ShowWeapon(numbers);
    }

    /// <summary>Weapon browser one step back; it stops at the first weapon (the value is logged before the stop).</summary>
    public void BackwardPlaneCheck(int value)
    {
        numbers -= value;
        Log(numbers.ToString(CultureInfo.InvariantCulture));
        if (numbers <= 1) numbers = 1;
        ShowWeapon(numbers);
    }

    /// <summary>Character browser one step on; it stops at the last character.</summary>
    public void ForwareCharacterCheck(int value)
    {
        numbers1 += value;
        if (numbers1 >= CharacterCount) numbers1 = CharacterCount;
        ShowCharacter(numbers1);
    }

    /// <summary>Character browser one step back; it stops at the first character.</summary>
    public void BackwardCharacterCheck(int value)
    {
        numbers1 -= value;
        Log(numbers1.ToString(CultureInfo.InvariantCulture));
        if (numbers1 <= 1) numbers1 = 1;
        ShowCharacter(numbers1);
    }

    /// <summary>Puts the character shown in the browser on the main panel, keeps the pick (it is the soldier played) and goes back.</summary>
    public void CharacterSelect()
    {
        if (Showing(Character1)) Pick(1);
        if (Showing(Character2)) Pick(2);
        if (Showing(Character3)) Pick(3);
        BacktoMainMenuPan1();
    }

    private void Pick(int p)
    {
        ShowMainCharacter(p);
        World.Store.SetInt(GameKeys.Team, p);
        World.Store.Flush();
    }

    // The stored pick stands beside the menu; the browser keeps its own position.
    private void ShowStoredPick() => ShowMainCharacter(Team.Chosen(World.Store));

    private void ShowWeapon(int p)
    {
        Switch(Ak47Gun, p == 1);
        Switch(MachineGun, p == 2);
        Switch(PistolGun, p == 3);
        Switch(M416Gun, p == 4);
        Switch(Mp5Gun, p == 5);
        Switch(SniperGun, p == 6);
        Switch(Ak47InfoPanel, p == 1);
        Switch(MachineGunInfoPanel, p == 2);
        Switch(PistolInfoPanel, p == 3);
        Switch(M416InfoPanel, p == 4);
        Switch(Mp5InfoPanel, p == 5);
        Switch(SniperInfoPanel, p == 6);
    }

    private void ShowCharacter(int p)
    {
        Switch(Character1, p == 1);
        Switch(GreenHole1, p == 1);
        Switch(InfoPanel1, p == 1);
        Switch(Character2, p == 2);
        Switch(GreenHole2, p == 2);
        Switch(InfoPanel2, p == 2);
        Switch(Character3, p == 3);
        Switch(GreenHole3, p == 3);
        Switch(InfoPanel3, p == 3);
    }

    private void ShowMainCharacter(int p)
    {
        Switch(MainMenuCharacter1, p == 1);
        Switch(MainMenuCharacter2, p == 2);
        Switch(MainMenuCharacter3, p == 3);
    }
}
