using System.Collections;
using System.Numerics;
using System.Text.Json;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Services;

/// <summary>
/// The promoted-apps row of the game-over screen, built once per process from the remote JSON list, ten
/// seconds after the play scene begins. Lives on the main canvas, not on the hidden panel, so it begins with
/// the scene and its downloads are not stopped while the panel is hidden.
/// </summary>
public sealed class ListViewAds : Component
{
    public const string LIST_VIEW_ADS_KEY = "list_view_ads";
    public const string APP_NAME_KEY = "app_name";
    public const string IMG_LINK_KEY = "img_link";
    public const string STORE_LINK_KEY = "store_link";

    /// <summary>Row units from one icon to the next.</summary>
    private const float Spacing = 245f;

    private const float FirstX = 100f;
    private const float RowEnd = 215f;
    private const float IconScale = 1.2f;

    /// <summary>Places the rotation moves each icon on by: the four in view make room for the next four.</summary>
    private const int RotateBy = 4;

    /// <summary>
    /// Icons the row builds at most. Each icon is a node with its picture and pulse for the rest of the session, so
    /// a list of thousands would cost every frame and its pictures; the entries past this are left out with a log line.
    /// </summary>
    public const int MaxIcons = 40;

    public List<ItemListView> listViewAds = [];

    /// <summary>Makes one icon inside the row it is given.</summary>
    public Func<Node, ItemListView> iconTemplate = null!;

    /// <summary>The scrolling row the icons sit in.</summary>
    public UiRect m_RectContentHorizontal = null!;

    /// <summary>The JSON text last applied; none at first, which differs from every remote value.</summary>
    public string? JsonData;

    /// <summary>Shown while the row has icons, so an empty list leaves no heading over nothing.</summary>
    public Node? heading;

    public HorizontalScrollRow? scroll;

    private readonly WaitForSeconds _firstCheck = new(10f);

    protected override void Start()
    {
        heading?.SetActive(listViewAds.Count > 0);
        StartCoroutine(FirstCheck());
    }

    private IEnumerator FirstCheck()
    {
        yield return _firstCheck;
        if (CheckChangeData())
        {
            Engine.Log.Info("ListViewAds Changed");
            JsonData = FireBaseController2.list_view_ads_value;
            LoadAdsFromFirebase();
        }
        else
        {
            Engine.Log.Info("ListViewAds Not Change");
        }
    }

    public bool CheckChangeData() => !string.Equals(JsonData, FireBaseController2.list_view_ads_value, StringComparison.Ordinal);

    public void LoadAdsFromFirebase()
    {
        Engine.Log.Info("LoadAdsFromFirebase");
        if (!FireBaseController2.enable_list_view_ads_value) return;
        ParseJsonData();
        LoadSprite();
    }

    /// <summary>Rebuilds the icons from <see cref="JsonData"/>; a damaged list keeps the icons made before the damage.</summary>
    public void ParseJsonData()
    {
        try
        {
            using var doc = JsonDocument.Parse(JsonData ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the list is a JSON {root.ValueKind}, not an object");
            if (!root.TryGetProperty(LIST_VIEW_ADS_KEY, out var list)) return;
            Clear();
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (i == MaxIcons)
                {
                    Engine.Log.Warn($"ListViewAds: the promoted-apps list has {list.GetArrayLength()} entries; the first {MaxIcons} are shown, the rest left out");
                    break;
                }
                if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {i} of the list is a JSON {entry.ValueKind}, not an object");
                Add(i, entry);
                i++;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Engine.Log.Warn("ListViewAds: the promoted-apps list was not read to the end: " + ex.Message);
        }
        finally
        {
            heading?.SetActive(listViewAds.Count > 0);
        }
    }

    private void Clear()
    {
        foreach (var icon in listViewAds) icon.Node.Destroy();
        listViewAds.Clear();
    }

    private void Add(int i, JsonElement entry)
    {
        var row = m_RectContentHorizontal;
        row.SizeDelta = new Vector2(i * Spacing + RowEnd, row.SizeDelta.Y);
        var icon = iconTemplate(row.Node);
        icon.Node.LocalScale = new Vector3(IconScale, IconScale, IconScale);
        icon.Node.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(i * Spacing + FirstX, 0f);
        if (icon.Node.GetComponent<EffectIcon>() is { } pulse) pulse.delayStart = i % 4 + 1;
        listViewAds.Add(icon);
        icon.app_name = JsonText.Member(entry, APP_NAME_KEY, icon.app_name);
        icon.url_image = JsonText.Member(entry, IMG_LINK_KEY, icon.url_image);
        icon.url_store = JsonText.Member(entry, STORE_LINK_KEY, icon.url_store);
    }

    /// <summary>Starts the download of every icon's picture.</summary>
    public void LoadSprite()
    {
        foreach (var icon in listViewAds) StartCoroutine(icon.LoadSprite());
    }

    /// <summary>Each game over but the first shows the row shifted by four places, from its start.</summary>
    public void ResetPositionListViewAds()
    {
        var n = listViewAds.Count;
        if (n == 0) return;
        var positions = new Vector2[n];
        for (var k = 0; k < n; k++) positions[k] = RectOf(k).AnchoredPosition;
        for (var k = 0; k < n; k++) RectOf(k).AnchoredPosition = positions[(k + RotateBy) % n];
        scroll?.ResetScroll();
    }

    private UiRect RectOf(int k) => listViewAds[k].Node.GetComponent<UiRect>()!;

    // The list has no separate remote record to copy and no show or hide of its own: the game-over screen
    // shows and hides the panel that holds it.
    public void GetInfoAdsFromFirebase()
    {
    }

    public void ShowListAds()
    {
    }

    public void HideListAds()
    {
    }
}
