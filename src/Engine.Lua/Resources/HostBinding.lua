local instance_index, class_mt, describe, conv, fix, luanet, invoke, report, dispatch, check = ...
local getmetatable, error, tostring, select, type, pcall, find, rawget = getmetatable, error, tostring, select, type, pcall, string.find, rawget
local class_index, class_newindex = class_mt.__index, class_mt.__newindex
local infos = setmetatable({}, { __mode = "k" })

local function passthrough(...) return ... end

local function finish(ok, ...)
  if not ok then error((...), 0) end
  return ...
end

-- A call whose arguments fit no overload (a wrong type, nil for a value) is logged with the caller's
-- place and answers nil instead of raising into the script; errors of the called code pass on unchanged.
local function settle(name, ok, ...)
  if ok then return ... end
  local e = ...
  if find(tostring(e), "Invalid arguments to method", 1, true) then
    report(name, tostring(e))
    return nil
  end
  error(e, 0)
end

-- A method with a compiled caller: the host answers (true, results) or (false, error of the called code).
local function call_shim(id)
  return function(...) return finish(dispatch(id, ...)) end
end

local function guarded(name, f)
  return function(...) return settle(name, pcall(f, ...)) end
end

-- A method the library calls itself: the host first checks that the arguments fit one of its overloads
-- (a call that fits none is logged and answers nil).
local function checked(id, f)
  if id == nil then return f end
  return function(...) if check(id, ...) then return f(...) end end
end

-- NLua hands out methods as callable userdata of its own function type.
local function is_method(v)
  local t = type(v)
  if t == "function" then return true end
  if t ~= "userdata" then return false end
  local mt = getmetatable(v)
  return type(mt) == "table" and rawget(mt, "__name") == "luaNet_function"
end

-- NLua keeps one function per member, so its guard is made once.
local guards = setmetatable({}, { __mode = "k" })
local function guard_of(name, f)
  local g = guards[f]
  if g == nil then
    g = guarded(name, f)
    guards[f] = g
  end
  return g
end

local function plain_index(o, k)
  local v = instance_index(o, k)
  if is_method(v) then return guard_of(k, v) end
  return v
end

local function shim(name, m)
  local after = m.fix and fix or passthrough
  local plan, pinned = m.plan, m.pinned
  if pinned then return function(self, ...) return finish(invoke(pinned, self, ...)) end end
  return function(self, ...) return after(instance_index(self, name)(self, conv(plan, ...))) end
end

local function info_of(key, o)
  local info = infos[key]
  if info == nil then
    info = describe(o) or false
    infos[key] = info
  end
  return info
end

local function guard_writes(info, original)
  return function(o, k, v)
    if info.hidden[k] then error("member '" .. tostring(k) .. "' is not exported", 2) end
    -- a value of the wrong type is logged and not written (the library would drop it silently)
    local sc = info.setchecks[k]
    if sc ~= nil and not check(sc, o, v) then return end
    local p = info.set[k]
    if p ~= nil then v = conv(p, v) end
    return original(o, k, v)
  end
end

-- Once a type's binding is known its metatable gets a dedicated __index: NLua's own function when the
-- type needs nothing, else a closure over the binding (no per-access lookup of the binding).
local function bound_index(info)
  local shims, methods, hidden, get, calls, checks = info.shims, info.methods, info.hidden, info.get, info.calls, info.checks
  return function(o, k)
    local s = shims[k]
    if s ~= nil then return s end
    local c = calls[k]
    if c ~= nil then
      s = call_shim(c)
      shims[k] = s
      return s
    end
    local m = methods[k]
    if m ~= nil then
      s = checked(checks[k], guarded(k, shim(k, m)))
      shims[k] = s
      return s
    end
    if hidden[k] then return nil end
    if get[k] then return fix(instance_index(o, k)) end
    local v = instance_index(o, k)
    if is_method(v) then
      s = checked(checks[k], guarded(k, v))
      shims[k] = s
      return s
    end
    return v
  end
end

-- Metatables of exported types whose binding is not known yet, with the library's own write function: their
-- first write binds the type as a first read does.
local unbound_writes = setmetatable({}, { __mode = "k" })

-- Binds the type of o on its first member access: gives its metatable the dedicated __index and the guarded
-- __newindex, and returns that __index.
local function bind(o)
  local mt = getmetatable(o)
  local original = unbound_writes[mt]
  if original ~= nil then
    unbound_writes[mt] = nil
    mt.__newindex = original
  end
  local info = describe(o)
  if not info then
    mt.__index = plain_index
    return plain_index
  end
  mt.__newindex = guard_writes(info, mt.__newindex)
  local index = bound_index(info)
  mt.__index = index
  return index
end

local function object_index(o, k)
  return bind(o)(o, k)
end

class_mt.__index = function(cls, k)
  local info = info_of(cls, cls)
  if not info then
    local v = class_index(cls, k)
    if is_method(v) then return guard_of(k, v) end
    return v
  end
  local s = info.shims[k]
  if s == nil and info.calls[k] ~= nil then
    s = call_shim(info.calls[k])
    info.shims[k] = s
    return s
  end
  if s == nil and info.methods[k] ~= nil then
    -- static shims close over this class object
    local m = info.methods[k]
    local plan, after, pinned = m.plan, m.fix and fix or passthrough, m.pinned
    if pinned then
      s = function(...) return finish(invoke(pinned, nil, ...)) end
    else
      s = function(...) return after(class_index(cls, k)(conv(plan, ...))) end
    end
    s = checked(info.checks[k], guarded(k, s))
    info.shims[k] = s
    return s
  end
  if s ~= nil then return s end
  if info.hidden[k] then return nil end
  if info.get[k] then return fix(class_index(cls, k)) end
  local v = class_index(cls, k)
  if is_method(v) then
    s = checked(info.checks[k], guarded(k, v))
    info.shims[k] = s
    return s
  end
  return v
end

class_mt.__newindex = function(cls, k, v)
  local info = info_of(cls, cls)
  if info then
    if info.hidden[k] then error("member '" .. tostring(k) .. "' is not exported", 2) end
    -- a value of the wrong type is logged and not written (the library would drop it silently)
    local sc = info.setchecks[k]
    if sc ~= nil and not check(sc, v) then return end
    local p = info.set[k]
    if p ~= nil then v = conv(p, v) end
  end
  return class_newindex(cls, k, v)
end

-- Reads bind a type on first use by themselves; a write reaches the library's own function unless the type is
-- bound, so an exported type's first write binds it first.
local function bind_then_write(o, k, v)
  bind(o)
  return getmetatable(o).__newindex(o, k, v)
end

local function prepare(o)
  local mt = getmetatable(o)
  if type(mt) ~= "table" or rawget(mt, "__index") ~= object_index or unbound_writes[mt] ~= nil then return end
  unbound_writes[mt] = rawget(mt, "__newindex")
  mt.__newindex = bind_then_write
end

local function set_path(path, value)
  local t = _G
  local parts = {}
  for part in string.gmatch(path, "[^.]+") do parts[#parts + 1] = part end
  for i = 1, #parts - 1 do
    local nxt = rawget(t, parts[i])
    if nxt == nil then nxt = {}; rawset(t, parts[i], nxt) end
    if type(nxt) ~= "table" then return false end
    t = nxt
  end
  rawset(t, parts[#parts], value)
  return true
end

local function import(assembly, name)
  pcall(luanet.load_assembly, assembly)
  return luanet.import_type(name)
end

return object_index, prepare, set_path, import
