-- 2D contacts that the host forwards from scene objects carrying its contact forwarder. The sample has no
-- physics screen yet, so it only notes what it hears.
CollisionHandler = CollisionHandler or {}

local function name(obj)
    return obj and obj.Name or 'nil'
end

function CollisionHandler.OnCollisionEnter2D(obj, contact)
    Log.Info('CollisionHandler.OnCollisionEnter2D %s', name(obj))
end

function CollisionHandler.OnCollisionExit2D(obj, contact)
    Log.Info('CollisionHandler.OnCollisionExit2D %s', name(obj))
end

function CollisionHandler.OnTriggerEnter2D(obj, other)
    Log.Info('CollisionHandler.OnTriggerEnter2D %s %s', name(obj), name(other))
end

function CollisionHandler.OnTriggerExit2D(obj, other)
    Log.Info('CollisionHandler.OnTriggerExit2D %s %s', name(obj), name(other))
end

return CollisionHandler
