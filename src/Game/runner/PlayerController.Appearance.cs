/*
 * Keeps the character's looks in step with the stored choices and the year's dress. Stored or
 * passed indices are checked against the lists they pick from: a bad character falls back to the
 * first, a bad accessory shows none, and a bad pet changes nothing. A dress change reaches
 * furthest, since it also recolours the thread, lets the rival answer and interrupts the run
 * animation for a spin. Choosing a character switches all glasses off, so glasses must be selected
 * after it.
 */
using System.Globalization;
using Game.Core;
using Game.Flow;
using Spindle;
using Spindle.Platform;

namespace Game.Runner;

// How the character looks: body, dress, accessory and pet. The dress follows the year.
public sealed partial class PlayerController
{
    /// <summary>
    /// Set at the first bad stored index, so that repeated calls don't repeat the warning.
    /// </summary>
    private static bool loggedCharacter { get => S.loggedCharacter; set => S.loggedCharacter = value; }
    private static bool loggedPet { get => S.loggedPet; set => S.loggedPet = value; }
    private readonly Action runCall;

    /// <summary>
    /// One delegate is kept for the delayed call in ChangeDress, so a dress change creates no new
    /// one.
    /// </summary>
    public PlayerController() => runCall = Run;

    public void SelectCharacter()
    {
        selectedCharacter = Prefs.Store.GetInt(PrefKeys.Character, 0);
        foreach (var hair in Hairs) hair.SetActive(false);
        var valid = selectedCharacter >= 0 && selectedCharacter < Hairs.Count;
        if (!valid && !loggedCharacter)
        {
            loggedCharacter = true;
            Log.Warning($"The stored \"{PrefKeys.Character}\" is {selectedCharacter.ToString(CultureInfo.InvariantCulture)}, which is no character; the first one is shown.");
        }
        if (Hairs.Count > 0) Hairs[valid ? selectedCharacter : 0].SetActive(true);
        if (characterMesh is not null && characterMaterials.Count > 0)
        {
            // Checked against its own list, which may be shorter than Hairs: with 5 hairs and 3
            // materials, a stored 4 shows hair 4 with material 0.
            var material = selectedCharacter >= 0 && selectedCharacter < characterMaterials.Count ? selectedCharacter : 0;
            characterMesh.Material = characterMaterials[material];
        }
        foreach (var glasses in Glasses) glasses.SetActive(false);
    }

    public override void ChangeDress(int dressIndex)
    {
        var gm = GameManager.inst;
        // From here on the index PutOn returns counts, not the one asked for.
        var d = Wardrobe.PutOn(Cloths, dressIndex);
        wornDress = d;
        // Mid-run the change has its moment (not when the level dresses the character at its start).
        if (GameConstants.LevelStarted) GetComponent<DressMoment>()?.Play(GameConstants.CurrentYear);
        AiPlayer?.GetComponent<AIPlayerController>()?.AnswerPlayersDress();
        var running = GameConstants.IsPlayerMoving;
        PlayerAnimator?.SetBool("Run", false);
        PlayerAnimator?.SetTrigger("Spin");
        if (running)
        {
            // The spin gets half a second before Run is called; a character that was standing
            // still gets no such call.
            Invoke(nameof(Run), 0.5, runCall);
            ResetWeight();
        }
        if (gm is not null)
        {
            // A dress beyond the end of the colour list leaves the thread's colour as it was,
            // though colorIndex still moves on.
            if (d < gm.colors.Count) SetThreadColor(gm.colors[d]);
            gm.colorIndex = d;
        }
        once = true;
    }

    // The thread's material and the emitters that draw it take the dress's colour together.
    private void SetThreadColor(ColorF color)
    {
        if (ropeMaterial is not null) ropeMaterial.Color = color;
        if (ropeParticle?.Transform.Parent is not { } mount) return;
        // Goes over the mount's direct children, which include ropeParticle itself; emitters
        // nested deeper keep their colour.
        for (var i = 0; i < mount.ChildCount; i++)
        {
            if (mount.GetChild(i).GameObject.GetComponent<Emitter>() is { } e) e.Color = color;
        }
    }

    public void SelectGlasses(int index)
    {
        foreach (var glasses in Glasses) glasses.SetActive(false);
        if (index >= 0 && index < Glasses.Count) Glasses[index].SetActive(true);
    }

    public void AttachPet(int petIndex)
    {
        if (petIndex < 0 || petFollower is null) return;
        var pets = petFollower.Transform;
        // The last child carries no pet.
        if (petIndex >= pets.ChildCount - 1)
        {
            // With 5 children, indices 0 to 3 are pets and 4 is refused. Returning before the loop
            // below keeps the current pet and the stored index.
            if (!loggedPet)
            {
                loggedPet = true;
                Log.Warning($"The stored \"{PrefKeys.PetIndex}\" is {petIndex.ToString(CultureInfo.InvariantCulture)}, which is no pet; none is attached.");
            }
            return;
        }
        for (var i = 0; i < pets.ChildCount - 1; i++) pets.GetChild(i).GameObject.SetActive(false);
        pets.GetChild(petIndex).GameObject.SetActive(true);
        Prefs.Store.SetInt(PrefKeys.PetIndex, petIndex);
        pets.GetChild(petIndex).GameObject.GetComponent<Pet>()?.StartMovement();
        if (GameConstants.IsPlayerMoving) petParticle?.Play();
    }

    private Ending.Spotlight? finishSpotlight;

    /// <summary>
    /// The result's moment on the stage, looks only: the winner poses and dances under the spotlight, the loser
    /// drops the pose and hangs its head.
    /// </summary>
    public void ShowOutcome(bool win)
    {
        var winner = win ? PlayerAnimator : RivalAnimator;
        var loser = win ? RivalAnimator : PlayerAnimator;
        if (winner is not null)
        {
            winner.SetBool("Cry", false);
            winner.SetBool("Pose", true);
            winner.SetBool("Dance", true);
        }
        if (loser is not null)
        {
            loser.SetBool("Pose", false);
            loser.SetBool("Dance", false);
            loser.SetBool("Cry", true);
        }
        // After a loss with no rival, the spotlight is given null to follow.
        finishSpotlight?.Follow(win ? Transform : AiPlayer?.Transform);
    }
}
