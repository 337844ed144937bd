-- The version of the game's resources as the scripts know it, as the sample update 1.0.1 delivers it.
return { resources = '1.0.1' }
