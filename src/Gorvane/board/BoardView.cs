using System.Numerics;
using Gorvane.foundation;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.screen;

namespace Gorvane.board;

/// <summary>What the board set-up found and made: the references the board scene keeps for its life.</summary>
public sealed class BoardView
{
    public BoardView(GameObject root, BoardOptions options) { this.root = root; this.options = options; }

    public GameObject root { get; }
    public BoardOptions options { get; }
    public GameObject board = null!;
    public GameObject boardCanvas = null!;
    public GameObject boardCenter = null!;
    public GameObject jailMesh = null!;
    public GameObject[] cells = Array.Empty<GameObject>();
    public GameObject[] boxes = Array.Empty<GameObject>();
    public GameObject[] housePlaceholders = Array.Empty<GameObject>();
    public readonly Dictionary<string, GameObject> playerPawns = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Vector3> pawnOffsets = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameObject> playerViews = new(StringComparer.Ordinal);
    public Material mortgageMaterial = null!, unmortgageMaterial = null!, shieldMaterial = null!, selectPlayerMaterial = null!;
    public GameObject dice1 = null!, dice2 = null!, dice3 = null!;
    public GameObject luckCard = null!, chestCard = null!;
    public string luckCardController = "", chestCardController = "";
    public readonly string[] diceControllers = new string[6];
    public readonly Dictionary<string, Material> diceMaterials = new(StringComparer.Ordinal);
    public GameObject tabela = null!, olympics = null!, lighting = null!, trap = null!, bed = null!;
    public GameObject cashParticle = null!, tornadoParticle = null!, jailDustParticles = null!;
    public GameObject cameraAll = null!;
    public CameraAnimator? cameraAnimator;
    public TurntableCamera? cameraManager;
    public GameObject playersCanvas = null!;
    public List<CardVO> propertyCards = new();

    /// <summary>Colour groups the build-and-sell glance showed this turn; cleared when the turn passes.</summary>
    public List<string> buildCameraColors = new();

    public string getNameType() => BoardSetup.getNameType(options.nameType);

    public CardVO? getPropertyCardByID(string cardID, bool clone, bool compareByName)
        => BoardSetup.getPropertyCardByID(propertyCards, cardID, clone, compareByName);

    /// <summary>Where a pawn stands on a square: the marker plus its colour's and its model's offsets.</summary>
    public Vector3 pawnPosition(int square, string colorID, string pawnID)
    {
        var p = cells[square].Transform.Position + pawnOffsets.GetValueOrDefault(colorID);
        if (pawnID.Length > 0 && pawnOffsets.TryGetValue(pawnID, out var o)) p += o;
        return p;
    }

    /// <summary>The pawn object of a player: by pawn id, or by colour when the id is empty.</summary>
    public GameObject? pawnOf(string pawnID, string colorID)
        => playerPawns.GetValueOrDefault(pawnID.Length > 0 ? pawnID : colorID);

    /// <summary>The build-and-sell glance: in the 3D view, each colour group draws the camera once per turn.</summary>
    public void setCellCamera(string landID, string viewMode)
    {
        var card = getPropertyCardByID(landID, false, true);
        if (card is not LandVO land || viewMode != "3d" || land.colorID == null || buildCameraColors.Contains(land.colorID)) return;
        buildCameraColors.Add(land.colorID);
        var i = card.getLandID();
        if (i >= 0 && i < boxes.Length) cameraAnimator?.gotoCell(boxes[i].Transform.Position, 0.3f);
    }

    /// <summary>A mortgaged square is printed dim; its own material keeps its face, so only its tint changes.</summary>
    public void setBoxMortgaged(int square, bool mortgaged)
        => boxes[square].GetComponent<MeshRenderer>()!.Material.Color = mortgaged ? mortgageMaterial.Color : unmortgageMaterial.Color;

    /// <summary>A new turn: the glance may show every group again.</summary>
    public void newTurn() => buildCameraColors = new List<string>();

    public float aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    public void positionCameraMainView() { Board(); if (cameraAnimator != null) CameraPresets.applyMain(cameraAnimator, aspect); }
    public void positionCamera2DView() { Board(); if (cameraAnimator != null) CameraPresets.apply2D(cameraAnimator, aspect); }
    public void positionCamera3DView() { Board(); if (cameraAnimator != null) CameraPresets.apply3D(cameraAnimator); }

    /// <summary>The free view: the orbit camera takes over from the board camera.</summary>
    public void positionCameraFreeView()
    {
        if (cameraManager == null) return;
        cameraAnimator?.stopAll();
        var orbit = cameraManager.Transform.Find("VerticalRotationController/TurntableCamera")!.GameObject;
        orbit.SetActive(true);
        orbit.Tag = Camera.MainCameraTag;
        cameraAll.Tag = "Untagged";
        cameraAll.GetComponent<Camera>()!.Enabled = false;
        CameraPresets.applyFree(cameraManager);
        cameraManager.Enabled = true;
    }

    // Back from the free view: the board camera draws again.
    private void Board()
    {
        if (cameraManager != null)
        {
            cameraManager.Enabled = false;
            var orbit = cameraManager.Transform.Find("VerticalRotationController/TurntableCamera")!.GameObject;
            orbit.SetActive(false);
            orbit.Tag = "Untagged";
        }
        cameraAll.Tag = Camera.MainCameraTag;
        cameraAll.GetComponent<Camera>()!.Enabled = true;
    }
}
