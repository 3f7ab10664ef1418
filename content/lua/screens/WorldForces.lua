-- Forces on the world map: frame-animated troops with ground shadows march along paths the map finds,
-- facing where they walk, and stand at the end of their routes; a mounted hero (a skeletal horse under the
-- leading force) rides with them. M.Relieve(i) sends troop i away and a fresh one takes its place on the same
-- route, so its shadow goes back to the unit-model pool and comes out of it again.
--
-- world = { parent = <scene object>, cellToWorld = function(col, row) return x, y, z end,
--           findPath = function(c0, r0, c1, r1) return { {col, row}, ... } or nil end }

local M = {}

local HORSE = "spineres/horse/horse"
local SPEED = 8
-- Routes as cell offsets (col, row) from the cell the camera looks at when the forces attach.
local ROUTES = {
    { from = { -4, -3 }, to = { -1, 1 }, model = 1001 },
    { from = { 4, -3 }, to = { 2, 1 }, model = 1002 },
    { from = { -2, 4 }, to = { 0, 2 }, model = 1001 },
    { from = { 3, 5 }, to = { 3, 2 }, model = 1002 },
}
local base = { 0, 0 }

local world = nil
local troops = {}
local horse = nil
local nextUid = 900001
local attached = false

local function Pos(col, row)
    local x, y, z = world.cellToWorld(col, row)
    return Vector3(x, y, z)
end

local function Path(route)
    local c0, r0 = base[1] + route.from[1], base[2] + route.from[2]
    local c1, r1 = base[1] + route.to[1], base[2] + route.to[2]
    local cells = world.findPath ~= nil and world.findPath(c0, r0, c1, r1) or nil
    if cells == nil or #cells == 0 then cells = { { c0, r0 }, { c1, r1 } } end
    return cells
end

-- The cell under the middle of the view: the current camera's forward ray on the ground (cells are 4 apart).
local function LookedAtCell()
    local cam = CameraUtils.GetCurCamera()
    if cam == nil then return { 0, 0 } end
    local p, f = cam.transform.position, cam.transform.forward
    if f.y > -0.01 then return { 0, 0 } end
    local t = -p.y / f.y
    local x, z = p.x + f.x * t, p.z + f.z * t
    return { math.floor((x - 2.625) / 4 + 0.5), math.floor((z - 4) / 4 + 0.5) }
end

local Spawn

-- Walks to waypoint i, turning to face the step; at the end the troop leaves and a new one starts.
local function Walk(t, i)
    if not attached or t.removed then return end
    local cell = t.path[i]
    if cell == nil then
        t.force:SetTurn(t.route.model ~= 1001)   -- the two sides face each other when they stand
        if t.lead and horse ~= nil then horse:PlayAni("idle", true, 1, nil) end
        return
    end
    local dest = Pos(cell[1], cell[2])
    local here = t.force:getPos()
    if dest.x < here.x - 0.01 then t.force:SetTurn(true) elseif dest.x > here.x + 0.01 then t.force:SetTurn(false) end
    t.force:GoToPosition(dest, nil, true, function() Walk(t, i + 1) end, nil)
end

Spawn = function(route, lead)
    local uid = nextUid
    nextUid = nextUid + 1
    local force = CharaSLGForceMgr.Instance:AddFrameForce(uid, route.model, 0, "Hero", true)
    force:SetForceOnGround(false)
    force:SetScale(1.8)
    force:setMoveSpeed(SPEED)
    local path = Path(route)
    force:setPos(Pos(path[1][1], path[1][2]), Vector3(0, 0, 0))
    force:SetShadowScale(Vector3(1.2, 1, 1.2))
    local t = { force = force, uid = uid, route = route, path = path, lead = lead }
    troops[#troops + 1] = t
    if lead and horse == nil then
        -- The hero's horse rides under the leading force's object.
        horse = SpineMgr.instance:CreateUISpine(HORSE, force:getObjTran(), 2, function(model, ok)
            if ok and attached then model:PlayAni("run", true, 1, nil) end
        end)
    end
    Walk(t, 2)
    return t
end

function M.Attach(w)
    if attached then M.Detach() end
    if w == nil or w.cellToWorld == nil then
        print("[WorldForces] no world to attach to")
        return
    end
    world = w
    attached = true
    base = LookedAtCell()
    -- The pool keeps shadows once its object exists: troops that leave give theirs back for the next ones.
    SLGUnitModelPool.Instance:isModelExsit(0)
    for i, r in ipairs(ROUTES) do Spawn(r, i == 1) end
    print(string.format("[WorldForces] %d forces on the map", #troops))
end

-- Sends troop i away and starts a fresh one on its route (its shadow comes back from the unit-model pool).
function M.Relieve(i)
    local t = troops[i]
    if t == nil or t.removed or not attached then return end
    t.removed = true
    if t.lead and horse ~= nil then
        horse:Dispose()
        horse = nil
    end
    CharaSLGForceMgr.Instance:RemoveForce(t.uid)
    Spawn(t.route, t.lead)
end

function M.Detach()
    attached = false
    if horse ~= nil then horse:Dispose() end
    horse = nil
    local mgr = CharaSLGForceMgr.Instance
    for _, t in ipairs(troops) do
        if not t.removed then mgr:RemoveForce(t.uid) end
    end
    troops = {}
    world = nil
end

function M.Count()
    local n = 0
    for _, t in ipairs(troops) do if not t.removed then n = n + 1 end end
    return n
end

return M
