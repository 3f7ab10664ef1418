-- The home island: the streamed background of scene 1 under a 2D camera that follows the view, dragged with
-- one finger (the mouse) and zoomed in and out with two (Ctrl adds the second finger, the wheel pinches)
-- through the scene touch helper; fog opened over the home areas with soft rims; the build range with per-cell
-- colours and a highlight around the town hall (colour indices 5, 7 and 6 by ring); buildings on diamond ground
-- tiles, with their ground stamped into the terrain; day turning to night.

require("BuildDataDefine")
require("HomeBuildDataCache")

local M = {}

local SCENE = 1
local VIEW_SIZE = 10
local START = Vector3(39.5, 30, 0)
local VIEW_PATH = "ui/island/islandview.assetbundle"
local BUILD_MAT = "island/mat/build_mat.assetbundle"
local OPEN_FOG = { 1, 2 }
-- Buildings: picture, lower-left cell, footprint in cells and the diamond tile under them (terrain type, sub type).
local BUILDINGS = {
    { name = "build_hall", r = 56, c = 76, size = 3, terrain = 0, sub = 1 },
    { name = "build_tower", r = 61, c = 70, size = 2, terrain = 0, sub = 2 },
    { name = "build_farm", r = 50, c = 71, size = 3, terrain = 1, sub = 1 },
    { name = "build_farm", r = 52, c = 83, size = 3, terrain = 1, sub = 1 },
}

local ctx = nil
local mgr = nil
local view = nil
local clockText = nil
local cam = nil
local camGo = nil
local camWasActive = false
local uiCam = nil
local savedUi = nil
local items = {}
local tiles = {}
local ready = false
local fogOpened = false
local terrainStamped = false
local dragBase = nil
local ZOOM_MIN = 5          -- the nearest pinch zoom, in half-heights of the view
local ZOOM_PER_PIXEL = 0.02 -- view half-height per pixel the fingers' distance changes
local time = 0
local nightStarted = false

local function Irc(k, r, c)
    return k * 100000000 + (r + 5000) * 10000 + (c + 5000)
end

local function FollowView()
    if camGo == nil or mgr == nil then return end
    local p = mgr:GetPos()
    camGo.transform.position = Vector3(p.x, p.y, -10)
end

local function SetUpCameras()
    camGo = CameraUtils.GetCameraObj(GameCameraType.Camera_2D)
    if camGo == nil then
        print("[Island] no 2D camera")
        return
    end
    cam = camGo:GetComponent("Camera")
    cam.orthographic = true
    cam.orthographicSize = VIEW_SIZE
    cam.nearClipPlane = 0.1
    cam.farClipPlane = 100
    cam.clearFlags = 2
    cam.backgroundColor = Color(0.07, 0.2, 0.33, 1)
    cam.cullingMask = -1
    uiCam = CameraUtils.GetUICamera()
    if uiCam ~= nil then
        savedUi = { mask = uiCam.cullingMask, clear = uiCam.clearFlags, depth = uiCam.depth }
        uiCam.cullingMask = 0
        uiCam.clearFlags = 3
        cam.depth = uiCam.depth - 1
    end
    camWasActive = camGo.activeSelf
    camGo:SetActive(true)
    cam.enabled = true
    FollowView()
end

local function RestoreCameras()
    if cam ~= nil then cam.enabled = false end
    if camGo ~= nil and not camWasActive then camGo:SetActive(false) end
    if uiCam ~= nil and savedUi ~= nil then
        uiCam.cullingMask = savedUi.mask
        uiCam.clearFlags = savedUi.clear
    end
    cam, camGo, uiCam, savedUi = nil, nil, nil, nil
end

-- Cells around the town hall, coloured by their distance ring (colour indices 2, 5 and 7).
local function ShowBuildRange()
    local hall = BUILDINGS[1]
    local cells = {}
    for r = hall.r - 4, hall.r + hall.size + 3 do
        for c = hall.c - 4, hall.c + hall.size + 3 do
            local inside = r >= hall.r and r < hall.r + hall.size and c >= hall.c and c < hall.c + hall.size
            if not inside then
                local d = math.max(math.abs(r - (hall.r + 1)), math.abs(c - (hall.c + 1)))
                local k = d <= 2 and 5 or (d <= 3 and 7 or 6)
                cells[#cells + 1] = Irc(k, r, c)
            end
        end
    end
    local rects = WRectShowHelper.instance
    rects:ShowBuildRangeList(100, cells)
    rects:SetHighLightColor(Color(1, 0.95, 0.5, 0.55))
    rects:ShowHighLightRange(100, hall.r + 1, hall.c + 1, 2)
end

local function PlaceBuilding(b, go)
    if go == nil then return end
    local root = mgr:GetBuildRoot()
    if root ~= nil then go.transform:SetParent(root.transform, false) end
    local corner = RectCoord_World.instance:IRCToWorld(1, b.r, b.c)
    local half = b.size * 0.512 / 2
    go.transform.localPosition = Vector3(corner.x + half, corner.y + 0.1, 0)
end

local function LoadBuildings()
    for i, b in ipairs(BUILDINGS) do
        local item
        item = GridBuildLoadItem("building_" .. i, 200 - b.r, "PieceBase",
            function(go) PlaceBuilding(b, go) end,
            function() print("[Island] building picture missing: " .. b.name) end)
        item:StartLoad("island/build/" .. b.name .. ".assetbundle")
        item:ChangeMaterial(BUILD_MAT)
        items[#items + 1] = item
        -- The diamond ground tile: its cell sits above the footprint so the tile centres under the building.
        local tile = GridTerrainLoadItem(i, b.terrain, b.sub, 1, Irc(1, b.r + b.size, b.c + math.floor(b.size / 2)),
            Vector2(b.size, b.size), nil, function() print("[Island] no ground tile for " .. b.name) end)
        tile:StartLoad()
        tiles[#tiles + 1] = tile
    end
end

local function StampGround()
    local terrain = PieceSceneTerrainManager.instance
    for _, b in ipairs(BUILDINGS) do
        local corner = RectCoord_World.instance:IRCToWorld(1, b.r, b.c)
        local half = b.size * 0.512 / 2
        terrain:RCArrayOpen(Vector3(corner.x + half, corner.y + half, 0), "stamp_dirt", -16, -16)
    end
end

-- One finger: the see position follows the drag from where it began (the helper's offset also glides on
-- after release). The helper's flat-view offset counts y downwards; this camera's y goes up, so it is turned.
local function OnTouchStart(gesture)
    if mgr ~= nil then dragBase = mgr:GetPos() end
end

local function OnTouchMove(offset, canClick)
    if mgr == nil or dragBase == nil then return end
    mgr:SetPos(Vector3(dragBase.x + offset.x, dragBase.y - offset.y, 0))
    FollowView()
end

-- Two fingers: spreading them zooms in, pinching zooms back out (never past the streamed view).
local function OnPinch(change, gesture)
    if cam == nil then return end
    cam.orthographicSize = math.max(ZOOM_MIN, math.min(VIEW_SIZE, cam.orthographicSize - change * ZOOM_PER_PIXEL))
end

local function OnPinchStart(gesture)
    dragBase = nil
end

local function EnableTouch()
    if cam == nil then return end
    TouchSceneHelper.instance:EnableTouch(cam, false, OnTouchStart, OnTouchMove, nil, nil, OnPinchStart, OnPinch, nil,
        "Ground", false)
end

local function OnReady()
    ready = true
    EnableTouch()
    print("[Island] island ready")
    PieceSceneFOGManager.instance:BeginFOW()
    PieceSceneTerrainManager.instance:BeginTerrain()
    ShowBuildRange()
    LoadBuildings()
    FollowView()
end

local function OnView(go)
    if go == nil then
        print("[Island] the island view is not a scene object")
        return
    end
    if ctx ~= nil and ctx.uiRoot ~= nil then go.transform:SetParent(ctx.uiRoot.transform, false) end
    local back = UIObjectTools.FindInChild("Button", go, "topbar/back")
    if back ~= nil then back.onClick:AddListener(function() if ctx ~= nil then ctx.Back() end end) end
    clockText = UIObjectTools.FindInChild("Text", go, "topbar/clock")
end

function M.Open(c)
    ctx = c
    ready, fogOpened, terrainStamped, dragBase, time, nightStarted = false, false, false, nil, 0, false
    view = LoadUIItem(VIEW_PATH, OnView, function() print("[Island] the island view failed to load") end, nil)
    view:StartLoad(false)
    mgr = CPieceSceneMgr.instance
    mgr.EDITOR_USE = false
    mgr:Open(SCENE, START, VIEW_SIZE, OnReady)
    DNLightMgr.Init()
    DNLightMgr.SetDNLightType(1, 0)
    SetUpCameras()
    print("[Island] opening scene " .. SCENE)
end

function M.Update(dt)
    if mgr == nil then return end
    time = time + dt
    FollowView()
    -- The fog table loads with the scene; once it has, open the home areas (its load closes the whole mask).
    if not fogOpened then
        local fogAreas = RectCoord_World.instance:GetIslandBuildFogArea()
        if fogAreas ~= nil and fogAreas.Count > 0 then
            PieceSceneFOGManager.instance:SetFogItemListOpen(OPEN_FOG)
            fogOpened = true
        end
    end
    if ready and not terrainStamped and PieceSceneTerrainManager.instance.mask_tex1 ~= nil then
        StampGround()
        terrainStamped = true
    end
    -- Evening falls a second after opening and is night three seconds later, then stays.
    if not nightStarted and time > 1 then
        DNLightMgr.SetDNLightType(0, 3)
        nightStarted = true
    end
    DNLightMgr.Update(dt)
    if clockText ~= nil then
        local v = DNLightMgr.currentValue
        clockText.text = v < 20 and "白天" or (v < 50 and "黄昏" or "夜晚")
    end
end

function M.Close()
    for _, item in ipairs(items) do item:Dispose() end
    items = {}
    for _, tile in ipairs(tiles) do tile:DeleteDiamond() end
    tiles = {}
    local rects = WRectShowHelper.instance
    rects:ClearHighLight()
    rects:ClearBuildRange()
    rects:Release()
    if PieceSceneFOGManager.instance:IsFOWBegin() then PieceSceneFOGManager.instance:EndFOW() end
    PieceSceneTerrainManager.instance:EndTerrain()
    TouchSceneHelper.instance:DisableTouch()
    dragBase = nil
    CPieceSceneMgr.SafeDestroy()
    mgr = nil
    RestoreCameras()
    if view ~= nil then view:Dispose() end
    view, clockText, ctx = nil, nil, nil
    print("[Island] closed")
end

return M
