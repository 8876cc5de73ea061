using Kiln;
using Ostrand;

/// <summary>The runner's alternative character models; exactly one is shown.</summary>
public class RunnerSkinManager : Component
{
    public const string LastSkinKey = "LastSkin";

    public Transform? skinsParent;
    public Renderer[] skinsRenderers = [];
    public int currentSkinIndex;

    // The shop's choice reaches the runners through their squad, which listens once for all of them: one
    // subscription per runner made each death copy a list as long as the squad.
    protected override void Awake() => LoadData();

    protected override void Start() => SetSkin(currentSkinIndex);

    public void SetSkin(int skinIndex)
    {
        // A stored or asked-for index past the skins this runner has wears the nearest one instead, and only
        // an index that exists is stored.
        skinIndex = Clamp(skinIndex);
        currentSkinIndex = skinIndex;
        if (skinsParent is not null)
            for (var j = 0; j < skinsParent.ChildCount; j++)
                skinsParent.GetChild(j).SceneObject.SetActive(j == skinIndex);
        SaveData();
    }

    public void StartRunning() => SetAnimatorState(1);
    public void StopRunning() => SetAnimatorState(0);

    void SetAnimatorState(int state)
    {
        if (skinsParent is null || currentSkinIndex < 0 || currentSkinIndex >= skinsParent.ChildCount) return;
        skinsParent.GetChild(currentSkinIndex).GetComponent<Animator>()?.SetInteger("State", state);
    }

    public void DisableRenderer()
    {
        foreach (var r in skinsRenderers)
            if (r.Exists()) r.Enabled = false;
    }

    public Color GetColor() =>
        skinsRenderers.Length > 0 && skinsRenderers[0].Exists() ? skinsRenderers[0].Material.GetColor("_BaseColor") : Color.White;

    public int GetSkinIndex() => currentSkinIndex;

    public void LoadData() => currentSkinIndex = Clamp(Prefs.GetInt(LastSkinKey));

    int Clamp(int skinIndex) =>
        skinsParent is null || skinsParent.ChildCount == 0 ? Math.Max(0, skinIndex) : Math.Clamp(skinIndex, 0, skinsParent.ChildCount - 1);
    public void SaveData() => Prefs.SetInt(LastSkinKey, currentSkinIndex);
}
