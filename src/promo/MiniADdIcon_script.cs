using System.Collections;
using System.Globalization;
using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;
using GameWait = SchoolBus.Platform.Wait;

namespace SchoolBus.Promo;

/// <summary>
/// The cross-promotion icon: shows one of the publisher's other games, downloaded once and then read
/// from the cache, slides to another game every few seconds, and opens the shown game's store page
/// when tapped. Its first child holds the next game's picture while it loads.
/// </summary>
public sealed class MiniADdIcon_script : Script
{
    private const string StoreDetails = "https://play.google.com/store/apps/details?id=";
    private const string SpriteShader = "Sprites/Default";

    /// <summary>Between further tries of a failing next icon, so an offline game neither spins nor floods the network.</summary>
    private const float RetryWait = 2f;

    public bool switchadicon;
    private string url = "";
    private string miniicon_url = "";
    private string tempaddpackage = "";
    public Mesh? quadmesh;
    private string switchtempaddpackage = "";
    private string switchurl = "";
    private Sprite? tempaddsprite;
    private Sprite? switchtempaddsprite;
    private bool checkurl;
    private string tempurl = "";
    private bool checkshowadd;
    private bool isNicon;
    private bool isTransicon;
    private Node? child;
    private float journeyLength;
    private float speed = 200f;
    private float startTime;
    private Vector3 startMarker;
    private Vector3 endMarker;
    private bool checktransition;
    private int recursivecalls;
    private int failedloads;

    private IconCache Cache => IconCache.For(Engine.Services);
    private bool IsAndroid => Engine.Services.Device.IsAndroid;
    private HouseAds? Package => HouseAds.In(Scene);
    private IReadOnlyList<string> PromotedGames => Package?.PromotedGames ?? Array.Empty<string>();

    protected internal override void Started()
    {
        checktransition = false;
        recursivecalls = 0;
        if (Node.Children.Count == 0) switchadicon = false;
        else
        {
            child = Node.Child(0);
            startMarker = Node.LocalPosition;
            endMarker = new Vector3(-Node.Require<UiRect>().Size.X, startMarker.Y, startMarker.Z);
        }
        checkurl = false;
        checkshowadd = true;
        url = miniicon_url = tempaddpackage = switchtempaddpackage = "";
        if (Node.Get<Picture>() is { } picture) picture.Enabled = false;
        if (Node.Get<SpriteView>() is { } spriteView) spriteView.Enabled = false;
        if (Node.Get<Picture>() == null && Node.Get<MeshView>() == null && Node.Get<SpriteView>() == null) checkshowadd = false;
        if (IsAndroid && PromotedGames.Count == 0) Node.Hide();
    }

    protected internal override void Activated()
    {
        if (IsAndroid && PromotedGames.Count == 0)
        {
            Node.Hide();
            return;
        }
        if (!checkurl) return;
        if (isNicon)
        {
            switchicontransitionmanager();
            return;
        }
        if (Node.Get<Picture>() is { } picture) picture.Enabled = false;
        checkurl = false;
        tempurl = "";
    }

    protected internal override void GuiPass()
    {
        if (!checkurl) ChooseFirstIcon();
        if (checktransition) do_transition();
    }

    private void ChooseFirstIcon()
    {
        if (tempurl.Length == 0)
        {
            if (IsAndroid)
            {
                var list = PromotedGames;
                Engine.Log.Info("Count-" + list.Count.ToString(CultureInfo.InvariantCulture));
                if (list.Count < 1) return;
                tempurl = list[Engine.Services.Random.Range(0, list.Count)];
            }
            else
            {
                tempurl = Package?.RandomEntry() ?? "";
                if (tempurl.Length == 0) return;
            }
            if (switchadicon)
            {
                StartRoutine(CallManageRoutine(2f));
                StartRoutine(CallswitchRoutine(4f));
            }
            return;
        }
        url = tempurl;
        tempaddpackage = GetProductName(tempurl);
        checkurl = true;
        miniicon_url = StoreLink(tempaddpackage);
        if (checkshowadd) StartRoutine(GetAddPackage());
        else Node.Hide();
    }

    /// <summary>The package id in an icon entry: the last path segment without its extension.</summary>
    internal static string GetProductName(string getstringname)
    {
        if (!getstringname.Contains('/') || !getstringname.Contains('.')) return getstringname;
        // The query and fragment of a web address are no part of its path.
        int query = getstringname.IndexOfAny(['?', '#']);
        string path = query < 0 ? getstringname : getstringname[..query];
        string last = path[(path.LastIndexOf('/') + 1)..];
        int dot = last.LastIndexOf('.');
        return dot < 0 ? last : last[..dot];
    }

    /// <summary>The store's details page of a package; "" when there is no package to show.</summary>
    internal static string StoreLink(string package) =>
        package.Length == 0 ? "" : StoreDetails + Uri.EscapeDataString(package);

    private IEnumerator GetAddPackage()
    {
        string package = tempaddpackage;
        var load = new IconLoad(Cache, Engine.Services.Web, Engine.Services.Work, url, package);
        if (!load.Poll()) yield return GameWait.Until(load.Poll);
        var texture = load.Finish();
        if (package != tempaddpackage)
        {
            // A slide moved on to another game while this load was slow: its picture would sit under the wrong link.
            texture?.Release();
            yield break;
        }
        if (texture == null)
        {
            Engine.Log.Info("this run");
            Node.Hide();
            yield break;
        }
        ShowPicture(texture);
    }

    private void ShowPicture(Texture texture)
    {
        if (Node.Get<MeshView>() is { } mesh)
        {
            var old = mesh.Texture;
            mesh.Mesh = quadmesh;
            mesh.Texture = texture;
            mesh.Shader = SpriteShader;
            ReleaseIfUnseen(old);
        }
        else if (Node.Get<Picture>() is { } picture)
        {
            var old = picture.Sprite;
            picture.Enabled = true;
            tempaddsprite = Sprite.Whole(texture, 128);
            picture.Sprite = tempaddsprite;
            ReleaseIfUnseen(old?.Texture);
        }
        else if (Node.Get<SpriteView>() is { } spriteView)
        {
            var old = spriteView.Sprite;
            spriteView.Enabled = true;
            tempaddsprite = Sprite.Whole(texture, 128);
            spriteView.Sprite = tempaddsprite;
            spriteView.Shader = SpriteShader;
            ReleaseIfUnseen(old?.Texture);
        }
        else texture.Release();
    }

    private void ManageswitchController()
    {
        while (!isNicon && switchadicon)
        {
            switchurl = PickEntry();
            recursivecalls++;
            if (GetProductName(switchurl) != tempaddpackage || recursivecalls > 12)
            {
                recursivecalls = 0;
                switchtempaddpackage = GetProductName(switchurl);
                StartRoutine(temporaryload_icon());
                return;
            }
        }
    }

    private string PickEntry()
    {
        if (!IsAndroid) return Package?.RandomEntry() ?? "";
        var list = PromotedGames;
        return list.Count == 0 ? "" : list[Engine.Services.Random.Range(0, list.Count)];
    }

    private IEnumerator temporaryload_icon()
    {
        var load = new IconLoad(Cache, Engine.Services.Web, Engine.Services.Work, switchurl, switchtempaddpackage);
        if (!load.Poll()) yield return GameWait.Until(load.Poll);
        var texture = load.Finish();
        if (texture == null)
        {
            failedloads++;
            if (failedloads > 1) yield return GameWait.RealSeconds(RetryWait);
            ManageswitchController();
            yield break;
        }
        failedloads = 0;
        if (Node.Get<Picture>() != null)
        {
            var holder = (child ?? throw new SceneReferenceException($"'{Node.Path}' has no next-icon holder")).Require<Picture>();
            var old = holder.Sprite;
            switchtempaddsprite = Sprite.Whole(texture, 128);
            holder.Sprite = switchtempaddsprite;
            ReleaseIfUnseen(old?.Texture);
        }
        else texture.Release();
        isNicon = true;
        if (isTransicon) switchicontransitionmanager();
    }

    public void OnMiniaddicon()
    {
        if (miniicon_url.Length == 0) return;
        Engine.Services.Links.Open(miniicon_url);
    }

    public void OnCrossbtn()
    {
        if (!Node.ActiveInTree) return;
        Node.Hide();
        CallLater(OnthisObject, 11f);
    }

    private void OnthisObject() => Node.Show();

    private IEnumerator CallManageRoutine(float sec)
    {
        yield return GameWait.RealSeconds(sec);
        ManageswitchController();
    }

    private IEnumerator CallswitchRoutine(float sec)
    {
        yield return GameWait.RealSeconds(sec);
        switchicontransitionmanager();
    }

    private void switchicontransitionmanager()
    {
        if (!switchadicon) return;
        if (isNicon)
        {
            checktransition = true;
            startTime = (float)Time.Real;
            isTransicon = false;
            journeyLength = Vector3.Distance(startMarker, endMarker);
        }
        else isTransicon = true;
    }

    private void do_transition()
    {
        // A zero-length slide has nowhere to go: it ends at once.
        float f = journeyLength > 0 ? (float)(Time.Real - startTime) * speed / journeyLength : float.PositiveInfinity;
        Node.LocalPosition = Vector3.Lerp(startMarker, endMarker, Math.Clamp(f, 0f, 1f));
        if (f <= 1f) return;
        checktransition = false;
        Node.LocalPosition = startMarker;
        var picture = Node.Require<Picture>();
        var old = picture.Sprite;
        picture.Sprite = (child ?? throw new SceneReferenceException($"'{Node.Path}' has no next-icon holder")).Require<Picture>().Sprite;
        // The first picture may still have been loading; the icon shows the game its link now opens.
        picture.Enabled = true;
        ReleaseIfUnseen(old?.Texture);
        rearrangethings();
    }

    private void rearrangethings()
    {
        tempaddpackage = switchtempaddpackage;
        miniicon_url = StoreLink(tempaddpackage);
        isNicon = false;
        var entries = IsAndroid ? PromotedGames : Package?.Entries ?? Array.Empty<string>();
        int n = 0;
        foreach (var entry in entries)
            if (entry.Contains(tempaddpackage, StringComparison.Ordinal)) n++;
        StartRoutine(CallswitchRoutine(2f * n));
        ManageswitchController();
    }

    /// <summary>Frees a picture that none of the icon's display parts shows any more.</summary>
    private void ReleaseIfUnseen(Texture? texture)
    {
        if (texture == null || Shows(Node, texture) || (child != null && Shows(child, texture))) return;
        texture.Release();
    }

    private static bool Shows(Node node, Texture texture) =>
        node.Get<Picture>()?.Sprite?.Texture == texture
        || node.Get<SpriteView>()?.Sprite?.Texture == texture
        || node.Get<MeshView>()?.Texture == texture;
}
