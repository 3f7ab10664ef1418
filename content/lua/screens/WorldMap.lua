-- The world map (lobby "开始"): layout 1 of world 1 from the sample "KORV_WORLD" and "WORLD_SUB" data. The
-- camera looks down at the see position; dragging pans it and the wheel zooms. The ground bends away (curved
-- world with its sky and horizon strip), clouds cover what is not explored, veins open with their animation,
-- and the tiles that come into view are counted as the game's own map state would track them.

local M = {}

local VIEW_PATH = "ui/worldmap/worldmapview.assetbundle"
local WORLD, USE = 1, 1

local st = nil

local function Mgr() return CKorvWorldMgr.instance end

local function PlaceCamera(see)
    if st == nil or st.camera == nil then return end
    local mgr = Mgr()
    local angle = mgr:GetCameraAngle()
    local dist = mgr:GetCameraDist()
    local rad = math.rad(angle)
    local t = st.camera.transform
    t.position = Vector3(see.x, math.sin(rad) * dist, see.z - math.cos(rad) * dist)
    t.localEulerAngles = Vector3(angle, 0, 0)
    st.camera.fieldOfView = mgr.view_fov
end

local function Status()
    if st == nil or st.status == nil then return end
    local p = Mgr():GetPos()
    st.status.text = string.format("瓦片 %d / %d / %d   位置 (%.0f, %.0f)   缩放 %.2f",
        st.objTiles, st.dataTiles, st.miniTiles, p.x, p.z, Mgr().view_scale)
end

local function MoveTo(pos, force)
    local see = Mgr():SetPos(pos, force)
    PlaceCamera(see)
    Status()
    return see
end

-- The nodes of the sample vein tree open one after the other: each opening animates its lines and clears
-- the clouds around the node it reaches.
local OPEN_ORDER = { 2, 3, 4, 5 }

local function OpenAround(r, c, radius)
    local fog = FOWManager.instance
    for dr = -radius, radius do
        for dc = -radius, radius do
            if math.abs(dr) + math.abs(dc) <= radius + 1 then fog:RCBeginOpen(r + dr, c + dc) end
        end
    end
end

local function OpenNextNode()
    if st == nil then return end
    st.nextNode = st.nextNode + 1
    local id = OPEN_ORDER[st.nextNode]
    if id == nil then return end
    local mgr = Mgr()
    mgr:SetNodeActive(1, id, true)
    mgr:RefreshTreeLingMaiStatus(1, { id }, false)
    local node = mgr:GetLMNode(id)
    if node ~= nil then
        local rc = HexBase.HPosToRC(node.Position.x, node.Position.z)
        OpenAround(rc.x, rc.y, 5)
    end
    print("[WorldMap] vein node " .. id .. " opened")
end

local function OnFrame(dt, dx, dy, wheel)
    if st == nil or not st.ready then return end
    st.clock = st.clock + dt
    if st.clock >= st.nextOpenAt then
        st.nextOpenAt = st.nextOpenAt + 1.2
        OpenNextNode()
    end
    local mgr = Mgr()
    if wheel ~= 0 then
        local s = math.max(mgr.min_scale, math.min(mgr.max_scale, mgr.view_scale + wheel * 0.08))
        mgr.view_scale = s
        PlaceCamera(mgr:GetPos())
        mgr.view_scale = s
        MoveTo(mgr:GetPos(), true)
    end
    if dx ~= 0 or dy ~= 0 then
        local p = mgr:GetPos()
        local k = 0.12 / mgr.view_scale
        MoveTo(Vector3(p.x - dx * k, 0, p.z - dy * k), false)
    end
end

-- Territories around the vein nodes: red and blue holdings, one split with a secondary tint.
local TERRITORIES = { { r = 22, c = 43, main = 2, grid = 1 }, { r = 31, c = 57, main = 3, grid = 2, sub = 4 }, { r = 60, c = 66, main = 6, grid = 3 } }

local function ShowTerritories()
    local hex = HexShowHelper.instance
    hex:Attach(Mgr():GetWorldRoot())
    for _, t in ipairs(TERRITORIES) do
        for dr = -3, 3 do
            for dc = -3, 3 do
                if math.abs(dr) + math.abs(dc) <= 4 then hex:PushOneHexInfo(t.r + dr, t.c + dc, t.grid, t.main, t.sub or 0) end
            end
        end
    end
    hex:SetVisible(true)
end

local function BindTiles()
    local mgr = Mgr()
    mgr:BindChangeFunc_EditorLogic(function(sr, sc, er, ec) HexShowHelper.instance:RefrashBound(sr, sc, er, ec, false) end)
    mgr:BindChangeFunc_ObjTile(function() st.objTiles = st.objTiles + 1 end, function() st.objTiles = st.objTiles - 1 end)
    mgr:BindChangeFunc_DataTile(function() st.dataTiles = st.dataTiles + 1 end, function() st.dataTiles = st.dataTiles - 1 end)
    mgr:BindChangeFunc_MiniTile(function() st.miniTiles = st.miniTiles + 1 end, function() st.miniTiles = st.miniTiles - 1 end)
end

local function AttachForces()
    local ok, wf = pcall(require, "screens.WorldForces")
    if not ok or type(wf) ~= "table" or type(wf.Attach) ~= "function" then return end
    local finder = HexPathFinder.instance
    local ok2, err = pcall(wf.Attach, {
        parent = Mgr():GetWorldRoot(),
        cellToWorld = function(col, row)
            local p = CurveWorldHelper.instance:ConvertToCurvePos(HexBase.RCToHPos(row, col))
            return p.x, p.y, p.z
        end,
        findPath = function(c0, r0, c1, r1)
            local path = finder:SearchPath(IRCConverter.GetIRCIndex(USE, r0, c0), IRCConverter.GetIRCIndex(USE, r1, c1), -1, true)
            if path == nil or path.Length == 0 then return nil end
            local cells = {}
            for i = 0, path.Length - 1 do
                local irc = path[i]
                cells[#cells + 1] = { irc % 1000, math.floor(irc % 1000000 / 1000) }
            end
            return cells
        end,
    })
    if ok2 then st.forces = wf else print("[WorldMap] forces failed to attach: " .. tostring(err)) end
end

local function OnReady()
    if st == nil then return end
    local mgr = Mgr()
    if not mgr.is_open then
        print("[WorldMap] the world layout did not open")
        return
    end
    FOWManager.instance:BeginFOW()
    CurveWorldHelper.instance:SetEnable(true, true)
    local veins = LingMaiTextureHelper.instance
    veins:SetLingMaiLandTypeColors(mgr.LandType)
    veins:LuaEnableLingMaiKeyWord(true)
    mgr:SetNodeActive(1, 1, true)
    mgr:RefreshTreeLingMaiStatus(1, { 1, 2, 3, 4, 5 }, true)
    ShowTerritories()
    st.ready = true
    st.input = WorldMapInput.Attach(mgr:GetWorldRoot(), OnFrame)
    AttachForces()
    MoveTo(mgr:GetPos(), true)
    print("[WorldMap] world map shown")
end

local function OnViewLoaded(go)
    if st == nil then return end
    if go == nil then
        print("[WorldMap] the world map view is not a scene object")
        return
    end
    st.view = go
    if st.ctx.uiRoot ~= nil then go.transform:SetParent(st.ctx.uiRoot.transform, false) end
    local back = UIObjectTools.FindInChild("Button", go, "back")
    if back ~= nil then back.onClick:AddListener(function() st.ctx.Back() end) end
    st.status = UIObjectTools.FindInChild("Text", go, "status/text")
    Status()
end

function M.Open(ctx)
    st = { ctx = ctx, objTiles = 0, dataTiles = 0, miniTiles = 0, ready = false, clock = 0, nextOpenAt = 1.0, nextNode = 0 }
    st.item = LoadUIItem(VIEW_PATH, OnViewLoaded, function() print("[WorldMap] the world map view failed to load") end, nil)
    st.item:StartLoad(false)
    CameraUtils.SetCameraType(GameCameraType.Camera_3D)
    st.camera = CameraUtils.GetCamera(GameCameraType.Camera_3D)
    if st.camera ~= nil then
        st.camera.enabled = true
        st.camera.depth = 1
        st.camera.backgroundColor = Color(0.62, 0.74, 0.86, 1)
        st.camera.nearClipPlane = 1
        st.camera.farClipPlane = 600
    end
    CKorvWorldMgr.ClearResType()
    CKorvWorldMgr.AddGridObjResType(90, "mountain", false)
    CKorvWorldMgr.AddGridObjResType(91, "trees", false)
    CKorvWorldMgr.AddGridObjResType(92, "detail", false)
    CKorvWorldMgr.AddGridObjResType(93, "common", false)
    BindTiles()
    Mgr():Open(WORLD, USE, 0, 0, function(pos) PlaceCamera(pos) end, OnReady)
end

function M.Close()
    if st == nil then return end
    local s = st
    st = nil
    if s.forces ~= nil then pcall(s.forces.Detach) end
    if s.input ~= nil then s.input:Detach() end
    local mgr = Mgr()
    mgr:BindChangeFunc_ObjTile(nil, nil)
    mgr:BindChangeFunc_DataTile(nil, nil)
    mgr:BindChangeFunc_MiniTile(nil, nil)
    mgr:BindChangeFunc_EditorLogic(nil)
    HexShowHelper.instance:SetVisible(false)
    HexShowHelper.instance:Release()
    if FOWManager.instance:IsFOWBegin() then FOWManager.instance:EndFOW() end
    CurveWorldHelper.instance:SetEnable(false, true)
    mgr:Close()
    if s.camera ~= nil then s.camera.enabled = false end
    CameraUtils.SetCameraType(GameCameraType.None)
    if s.item ~= nil then s.item:Dispose() end
    print("[WorldMap] world map closed")
end

return M
