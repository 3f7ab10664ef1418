-- Forces on the world map: frame-animated troops with ground shadows march along paths the map finds,
-- facing where they walk, and stand at the end of their routes; a mounted hero leads them: a skeletal force
-- (body with the head composed in) riding a skeletal horse force, flipped to face its way, with the shadow under
-- the horse. M.Relieve(i) sends troop i away and a fresh one takes its place on the same route, so its shadow
-- goes back to the unit-model pool and comes out of it again.
--
-- world = { parent = <scene object>, cellToWorld = function(col, row) return x, y, z end,
--           findPath = function(c0, r0, c1, r1) return { {col, row}, ... } or nil end }

local M = {}

local HERO_BODY = "spineres/hero/hero_body"
local HERO_HEAD = "spineres/hero/hero_head"
local HORSE = "spineres/horse/horse"
local HERO_SCALE = 2.6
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
    -- Frame troops are drawn facing left; the skeletal hero and horse face right unflipped.
    local left = t.lead
    if cell == nil then
        t.force:SetTurn((t.route.model ~= 1001) ~= left)   -- the two sides face each other when they stand
        return
    end
    local dest = Pos(cell[1], cell[2])
    local here = t.force:getPos()
    if dest.x < here.x - 0.01 then t.force:SetTurn(not left) elseif dest.x > here.x + 0.01 then t.force:SetTurn(left) end
    t.force:GoToPosition(dest, nil, true, function() Walk(t, i + 1) end, nil)
end

-- The mounted hero: the rider's force with its horse as a second skeletal force under the rider's object. The
-- rider sits on the saddle; both lean back by the camera's pitch so they stand up in the view.
local function SpawnHero(uid)
    local mgr = CharaSLGForceMgr.Instance
    local hero = nil
    local function Seat()
        local spine = hero ~= nil and hero:GetSpineObj() or nil
        if spine ~= nil then spine.transform.localPosition = Vector3(-0.06 * HERO_SCALE, 1.02 * HERO_SCALE, 0) end
    end
    hero = mgr:AddHeroSpineForce(uid, 2, HERO_BODY, HERO_HEAD, "Hero", nil, Seat)
    if hero == nil then return nil end
    hero:SwitchSuit(2, "default")          -- the head skeleton's face and hair go onto the body
    local cam = CameraUtils.GetCurCamera()
    local pitch = cam ~= nil and cam.transform.localEulerAngles.x or 40
    local horse = hero:CreateHorseForce(HORSE, nil, nil)
    if horse ~= nil then
        horse:CreateShadow()
        horse:SetShadowRotation(Vector3(-pitch, 0, 0))   -- flat on the ground under the leaning horse
        horse:SetShadowScale(Vector3(3.2, 1, 1.6))
        horse:SetSpineSortingOrder(10)
    end
    if hero._spine ~= nil then hero._spine:SetSortingOrder(11) end
    hero:SetScale(HERO_SCALE)
    hero:getObjTran().localEulerAngles = Vector3(pitch, 0, 0)
    Seat()
    return hero
end

Spawn = function(route, lead)
    local uid = nextUid
    nextUid = nextUid + 1
    local force = nil
    if lead then force = SpawnHero(uid) end
    if force == nil then
        lead = false
        force = CharaSLGForceMgr.Instance:AddFrameForce(uid, route.model, 0, "Hero", true)
        force:SetScale(1.8)
        force:SetShadowScale(Vector3(1.2, 1, 1.2))
    end
    force:SetForceOnGround(false)
    force:setMoveSpeed(SPEED)
    local path = Path(route)
    force:setPos(Pos(path[1][1], path[1][2]), Vector3(0, 0, 0))
    local t = { force = force, uid = uid, route = route, path = path, lead = lead }
    troops[#troops + 1] = t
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
    CharaSLGForceMgr.Instance:RemoveForce(t.uid)   -- a hero's horse goes with it
    Spawn(t.route, t.lead)
end

function M.Detach()
    attached = false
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
